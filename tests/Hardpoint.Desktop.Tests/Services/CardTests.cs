/*
 * Drives the rating card and the share sheet from request to result on an engine stepped by hand.
 * Launch and Sheet each bring up a card, Tap and Keys feed it input over whole frames, and the
 * tests then read the reported result, the number of cards showing and what was saved or passed
 * on. Time, clipboard and file manager are replaced by delegates, so nothing outside the test's
 * own folder is touched. Input only takes effect when a frame runs, so each step is followed by
 * Frames.
 */
using System.Numerics;
using System.Text.Json;
using Hardpoint.Desktop.Services;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Services;

/// <summary>The rating card and the share sheet, by pointer and by keyboard, on an engine with no window.</summary>
public sealed class CardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and a card
    /// recorded by one cannot hold back a card in another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-cards-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;

    public CardTests()
    {
        Directory.CreateDirectory(_dir);
        _engine = new Engine(new EngineOptions { LogOutput = null, DataDirectory = _dir });
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// A tap needs a frame with the touch down and another after it is lifted, so that the engine
    /// sees both press and release.
    /// </summary>
    private void Tap(SceneObject control)
    {
        _engine.Input.SetTouch(0, control.GetComponent<UiRect>()!.ScreenRect.Center);
        Frames(1);
        _engine.Input.RemoveTouch(0);
        Frames(1);
    }

    /// <summary>
    /// Each key is released for a frame before the next goes down, so Right twice counts as two
    /// presses and not one long one.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _engine.Input.SetKey(k, true);
            Frames(1);
            _engine.Input.SetKey(k, false);
            Frames(1);
        }
    }

    // ---- rating ------------------------------------------------------------------------------------

    private (DesktopReviewService Service, ServiceOperation<ReviewInfo> Launch) Launch(DateTime now)
    {
        // The clock is set before the flow is requested because the time decides whether a card
        // may appear. Each call also makes a new service over the same folder, as a restart would,
        // so the time of the last card cannot come from the fields of an earlier one.
        _engine.Services.LocalNow = () => now;
        var service = new DesktopReviewService(_engine, _dir);
        var manager = service.CreateManager();
        var request = manager.RequestReviewFlow();
        Frames(1);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        var launch = manager.LaunchReviewFlow(request.Result!);
        Frames(1);
        return (service, launch);
    }

    /// <summary>
    /// Focus starts on the third star, so Enter alone gives 3, two steps right give 5 and one step
    /// left gives 2. Closing the card without a pick counts as 0.
    /// </summary>
    [Theory]
    [InlineData("tap star 4", 4)]
    [InlineData("enter", 3)]
    [InlineData("right right enter", 5)]
    [InlineData("left enter", 2)]
    [InlineData("escape", 0)]
    [InlineData("tap not now", 0)]
    public void The_rating_card_ends_the_flow_with_whatever_is_picked_and_keeps_the_pick_to_itself(string how, int stars)
    {
        var (service, launch) = Launch(new DateTime(2026, 5, 1, 12, 0, 0));
        var card = service.Showing!;
        Assert.Equal("Enjoying Hardpoint? Rate it", card.Object.Find("title")!.GetComponent<Text>()!.Value);
        Assert.Equal(1, _engine.Services.CardsShowing);
        Assert.False(launch.IsDone);

        switch (how)
        {
            case "tap star 4": Tap(card.Object.Find("star_4")!); break;
            case "enter": Keys(Key.Enter); break;
            case "right right enter": Keys(Key.Right, Key.Right, Key.Enter); break;
            case "left enter": Keys(Key.Left, Key.Enter); break;
            case "escape": Keys(Key.Escape); break;
            default: Tap(card.Object.Find("not_now")!); break;
        }

        Assert.True(launch.IsDone);
        // The caller gets the same NoError for a pick and for a dismissal; the number of stars is
        // found only in LastPick and the saved file.
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.Equal(stars, service.LastPick);
        Assert.True(card.Object.IsDestroyed);
        Assert.Equal(0, _engine.Services.CardsShowing);
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, DesktopReviewService.FileName)));
        Assert.Equal(stars, saved.RootElement.GetProperty("stars").GetInt32());
    }

    [Fact]
    public void Within_a_day_of_a_card_the_flow_ends_without_one_and_a_day_later_it_shows_again()
    {
        var first = new DateTime(2026, 5, 1, 12, 0, 0);
        var (service, _) = Launch(first);
        // Dismissing the card still starts the waiting time, although no star was picked.
        Keys(Key.Escape);

        var (soon, launch) = Launch(first.AddHours(23));
        Assert.Null(soon.Showing);
        Assert.True(launch.IsDone);
        Assert.Equal(0, _engine.Services.CardsShowing);

        // Also shows that the attempt at 23 hours did not restart the wait: counted from there,
        // only 2 hours would have passed and no card would appear.
        var (later, _) = Launch(first.AddHours(25));
        Assert.NotNull(later.Showing);
        _ = service;
    }

    [Fact]
    public void Left_to_the_window_s_navigation_a_card_takes_no_keys_itself_and_marks_its_way_out_and_first_control()
    {
        _engine.Services.LocalNow = () => new DateTime(2026, 5, 1, 12, 0, 0);
        SceneObject? hostFocus = null;
        // HostFocus reads the variable each time it is called, so assigning hostFocus later in the
        // test changes what the card sees.
        var keys = new CardKeys { Own = false, HostFocus = () => hostFocus };
        var service = new DesktopReviewService(_engine, _dir) { Keys = keys };
        var manager = service.CreateManager();
        var request = manager.RequestReviewFlow();
        Frames(1);
        var launch = manager.LaunchReviewFlow(request.Result!);
        Frames(1);
        var card = service.Showing!;

        // If the card handled these keys itself, Right and Enter would pick the fourth star and
        // close it.
        Keys(Key.Right, Key.Enter, Key.Escape);
        Assert.False(card.IsClosed);
        Assert.False(launch.IsDone);
        Assert.False(card.Object.Find("focus")!.ActiveSelf);
        var hints = card.Buttons.Select(b => b.Object.GetComponent<Game.Focus_hint>()!).ToList();
        // Comparing whole lists proves that exactly one control is marked as the way out and
        // exactly one as the first, the same star that focus starts on when the card takes its own
        // keys.
        Assert.Equal(new[] { "not_now" }, hints.Where(h => h.back).Select(h => h.Object.Name));
        Assert.Equal(new[] { "star_3" }, hints.Where(h => h.first).Select(h => h.Object.Name));

        // What the host presses is a click like any other.
        hostFocus = card.Object.Find("star_5");
        Tap(hostFocus!);
        Assert.True(launch.IsDone);
        Assert.Equal(5, service.LastPick);
    }

    // ---- share sheet ---------------------------------------------------------------------------------

    private (DesktopShareSheet Sheet, List<string> Copied, List<string> Opened, List<string> Results) Sheet(bool opens = true)
    {
        // The lists record what would have gone to the clipboard and the file manager. The opens
        // flag is what the folder opener returns, so false plays the part of a failed launch.
        var copied = new List<string>();
        var opened = new List<string>();
        var results = new List<string>();
        var sheet = new DesktopShareSheet(_engine)
        {
            CopyText = copied.Add,
            OpenFolder = folder => { opened.Add(folder); return opens; },
        };
        // Set before the request is made, because the request is given only the services and has
        // to find the sheet through them.
        _engine.Services.Share = sheet;
        var picture = Path.Combine(_dir, "shared img.png");
        File.WriteAllBytes(picture, PngEncoder.Encode(new RgbImage(8, 8)));
        new ShareRequest(_engine.Services)
            .AddFile(picture)
            .SetSubject("Subject goes here")
            .SetText("Checkout this epic game!")
            .SetUrl("https://hardpoint.example/store")
            .SetCallback((r, app) => results.Add(r + "|" + app))
            .Show();
        Frames(1);
        return (sheet, copied, opened, results);
    }

    /// <summary>
    /// Focus starts on copy, with open one step to the right and cancel one step to the left. A
    /// result that was not shared has an empty target after the bar.
    /// </summary>
    [Theory]
    [InlineData("tap copy", "Shared|Clipboard")]
    [InlineData("enter", "Shared|Clipboard")]
    [InlineData("tap open", "Shared|File manager")]
    [InlineData("right enter", "Shared|File manager")]
    [InlineData("tap cancel", "NotShared|")]
    [InlineData("escape", "NotShared|")]
    [InlineData("left enter", "NotShared|")]
    public void Each_choice_of_the_share_sheet_closes_it_and_reports_its_result_and_target(string how, string expected)
    {
        var (sheet, copied, opened, results) = Sheet();
        var card = sheet.Showing!;
        Assert.Equal(1, _engine.Services.CardsShowing);
        Assert.EndsWith("shared img.png", card.Object.Find("path")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        switch (how)
        {
            case "tap copy": Tap(card.Object.Find("copy_path")!); break;
            case "tap open": Tap(card.Object.Find("open_folder")!); break;
            case "tap cancel": Tap(card.Object.Find("cancel")!); break;
            case "enter": Keys(Key.Enter); break;
            case "right enter": Keys(Key.Right, Key.Enter); break;
            case "left enter": Keys(Key.Left, Key.Enter); break;
            default: Keys(Key.Escape); break;
        }
        Assert.Equal(new[] { expected }, results);
        Assert.True(card.Object.IsDestroyed);
        Assert.Equal(0, _engine.Services.CardsShowing);
        // Copying passes on the full path of the picture, while opening passes on the folder that
        // holds it. Both lists are checked in every case, so a choice that also set off the other
        // action would fail.
        Assert.Equal(expected.StartsWith("Shared|Clip", StringComparison.Ordinal) ? new[] { Path.Combine(_dir, "shared img.png") } : Array.Empty<string>(), copied);
        Assert.Equal(expected.Contains("File manager", StringComparison.Ordinal) ? new[] { _dir } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void A_folder_that_cannot_be_opened_reports_not_shared_and_says_so_once()
    {
        var (sheet, _, opened, results) = Sheet(opens: false);
        Tap(sheet.Showing!.Object.Find("open_folder")!);
        // The opener is tried once and not again. Its failure turns the choice into NotShared, so
        // the caller is not told of a share that never happened.
        Assert.Single(opened);
        Assert.Equal(new[] { "NotShared|" }, results);
        Assert.Single(_engine.Log.Lines, l => l.StartsWith("Could not open the folder", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/home/a b/.cache/hardpoint")]
    [InlineData("/tmp/x; rm -rf ~")]
    [InlineData("/tmp/$(touch pwned)/`id`")]
    public void The_file_manager_gets_the_folder_as_its_one_argument_with_no_shell_between(string folder)
    {
        var info = DesktopShareSheet.OpenerFor(folder);
        // Without a shell and with the folder as a single ArgumentList entry, spaces, semicolons
        // and $( ) stay plain characters of one argument. In a command string, "/home/a b" would
        // split at the space. Arguments must stay empty because Process.Start refuses a start info
        // that fills both.
        Assert.False(info.UseShellExecute);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
        Assert.Equal(new[] { folder }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_second_sheet_while_one_is_up_ends_at_once_unshared()
    {
        var (sheet, _, _, results) = Sheet();
        var first = sheet.Showing;
        var second = new List<string>();
        // The first sheet is still open here, so this request is answered within one frame with
        // NotShared, while the first keeps its card and its callback has not yet run.
        new ShareRequest(_engine.Services).AddFile("x").SetCallback((r, a) => second.Add(r + "|" + a)).Show();
        Frames(1);
        Assert.Same(first, sheet.Showing);
        Assert.Equal(new[] { "NotShared|" }, second);
        Assert.Empty(results);
        _ = Vector2.Zero;
    }
}
