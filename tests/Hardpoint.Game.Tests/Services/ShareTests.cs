/*
 * Follows a share from Share_game through the screen capture and the PNG in the cache to the share
 * sheet and the logged result. World loads a scene with a single Share component on a 320 by 180
 * screen, with or without a cache directory under a temp folder that Dispose deletes. The work is
 * spread over frames, so each test calls Share_game and then runs frames before it looks at the
 * sheet, the file or the log.
 */
using Hardpoint.Platform;
using Hardpoint.Platform.Tests.Services;

namespace Hardpoint.Game.Tests.Services;

public sealed class ShareTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: services
            components:
              - { type: Share }
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hp-share-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private TestWorld World(bool withCache = true)
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        // A null directory stands for a device without a writable cache; otherwise the path is
        // nested in a folder that has not been created yet.
        options.CacheDirectory = withCache ? Path.Combine(_root, "cache", "hardpoint") : null;
        options.ScreenWidth = 320;
        options.ScreenHeight = 180;
        var w = new TestWorld(GameSetup.CreateEngine(options));
        w.LoadInline(Scene);
        w.Frames(1);
        return w;
    }

    private static Share Sharer(TestWorld w) => w.Get<Share>("services");

    [Fact]
    public void Sharing_twice_leaves_one_shared_img_png_a_valid_png_of_the_screen_size_and_logs_each_result()
    {
        var w = World();
        var sheet = (HeadlessShareSheet)w.Engine.Services.Share;
        sheet.Result = ShareResult.Shared;
        sheet.App = "Files";

        Sharer(w).Share_game();
        // The capture waits for the end of a frame and the result is logged after it, so the first
        // share is complete before the second begins.
        w.Frames(2);
        Sharer(w).Share_game();
        w.Frames(2);

        var dir = w.Engine.Services.Cache.Directory!;
        var path = Path.Combine(dir, "shared img.png");
        // Comparing the whole listing shows that the second share replaced the first image and
        // that no temporary file stays behind.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        var png = PngFile.Read(File.ReadAllBytes(path));
        Assert.Equal((320, 180, 3), (png.Width, png.Height, png.Channels));

        Assert.Equal(2, sheet.Shown.Count);
        var content = sheet.Shown[1];
        Assert.Equal(new[] { path }, content.Files);
        Assert.Equal("Subject goes here", content.Subject);
        Assert.Equal("Checkout this epic game!", content.Text);
        Assert.StartsWith("https://hardpoint.example/", content.Url, StringComparison.Ordinal);
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l == "Share result: Shared, selected app: Files"));
    }

    [Fact]
    public void The_capture_happens_after_the_frame_is_drawn_and_holds_the_drawn_pixels()
    {
        var w = World();
        bool drawn = false;
        var readAfterDraw = new List<bool>();
        w.Engine.Draw = () => drawn = true;
        // Replaces the screen reader, noting at each read whether a draw came first and returning
        // a tiny image with known bytes.
        w.Engine.Capture.RgbReader = () =>
        {
            readAfterDraw.Add(drawn);
            // The image has 4 * 2 * 3 = 24 bytes, three per pixel, so index 0 is the red of pixel
            // (0, 0) and index 23 the blue of pixel (3, 1). Reading both corners back would reveal
            // a flipped image or swapped channels.
            var image = new RgbImage(4, 2);
            image.Pixels[0] = 200; // top-left red
            image.Pixels[^1] = 90; // bottom-right blue
            return image;
        };
        Sharer(w).Share_game();
        // Cleared after the call, so only a draw in the coming frame can set it. The single true
        // below means one read, made after that draw.
        drawn = false;
        w.Frames(1);

        Assert.Equal(new[] { true }, readAfterDraw);
        var png = PngFile.Read(File.ReadAllBytes(Path.Combine(w.Engine.Services.Cache.Directory!, "shared img.png")));
        Assert.Equal((4, 2), (png.Width, png.Height));
        Assert.Equal(((byte)200, (byte)0, (byte)0), png.At(0, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)90), png.At(3, 1));
    }

    [Fact]
    public void Without_a_writable_cache_one_line_is_logged_and_no_sheet_opens()
    {
        var w = World(withCache: false);
        var sheet = (HeadlessShareSheet)w.Engine.Services.Share;
        // Loading the scene may log lines of its own; skipping this many leaves only those the
        // share wrote.
        int before = w.Engine.Log.Lines.Count;
        Sharer(w).Share_game();
        w.Frames(3);
        Assert.Empty(sheet.Shown);
        var line = Assert.Single(w.Engine.Log.Lines.Skip(before));
        Assert.StartsWith("Could not save the screenshot to share", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cancelled_share_is_logged_with_its_result_and_no_app()
    {
        var w = World();
        Sharer(w).Share_game();
        w.Frames(2);
        // With the sheet's result and app left as they are, the line ends right after the space.
        // The whole line is compared, so that space counts.
        Assert.Contains("Share result: NotShared, selected app: ", w.Engine.Log.Lines);
    }
}
