/*
 * Plays two missions in a real window and checks the desktop services from the player's side: the
 * supply-drop break and the share sheet. Mission prepares an engine with the scene loaded, then
 * WindowRunner.Run drives it while the BeforeFrame hook acts as the player, looking at the game
 * state each frame and tapping buttons through Finger. The hooks record what they saw in captured
 * locals, and the assertions read those after the window has closed. ServicesReady has to run
 * before the first BeforeFrame that reaches the mech, since it supplies the desktop object used
 * there.
 */
using System.Numerics;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Services;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>The desktop's services in the window: the supply-drop break that revives, and the share from the
/// mission-accomplished panel with its picture read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ServicesEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hardpoint-services-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still held open raises IOException, which is swallowed so that cleanup does not
        // fail a finished test; other exceptions still surface.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds an engine on the temporary data folder with the given cache path and loads scene 1
    /// before a window exists. The cache folder itself is not created here.
    /// </summary>
    private Engine Mission(string cache)
    {
        Directory.CreateDirectory(_dir);
        var options = GameSetup.Options(_dir, 3);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        options.CacheDirectory = cache;
        var engine = GameSetup.CreateEngine(options);
        engine.Prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
        GameSetup.AddAdManager(engine);
        engine.Scenes.LoadSceneNow(1);
        return engine;
    }

    /// <summary>
    /// The object must carry a UiRect; the result is in the screen coordinates that SetTouch takes.
    /// </summary>
    private static Vector2 Centre(SceneObject o) => o.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>One tap at a time: a finger down one frame, up the next.</summary>
    private sealed class Finger
    {
        private bool _down;

        public void Tap(Engine e, Vector2 at)
        {
            // A tap while the finger is still down is ignored, so a caller may ask again on later
            // frames without moving the touch.
            if (_down) return;
            e.Input.SetTouch(0, at);
            _down = true;
        }

        /// <summary>
        /// Returns true only when it released a touch. The hooks then skip the rest of that frame,
        /// so a new tap cannot begin in the frame that ends the last one.
        /// </summary>
        public bool Lift(Engine e)
        {
            if (!_down) return false;
            e.Input.RemoveTouch(0);
            _down = false;
            return true;
        }
    }

    [DisplayFact]
    public void Destroyed_in_a_mission_the_player_watches_the_break_to_its_end_and_plays_on()
    {
        if (OwnProcess.Ran(this)) return;
        var engine = Mission(Path.Combine(_dir, "cache"));
        var finger = new Finger();
        DesktopServices? desktop = null;
        bool destroyed = false, breakSeen = false, revived = false;
        long revivedAt = -1;
        Vector3 atRevive = default;
        float lifeAtRevive = 0f, moved = 0f;
        int deathsAtRevive = 0;
        bool hudAtRevive = false;
        // The break is cut to two seconds to keep the run short.
        var hooks = new WindowRunHooks
        {
            ServicesReady = s => { desktop = s; s.Ads.BreakSeconds = 2f; },
            BeforeFrame = e =>
            {
                if (finger.Lift(e)) return;
                var mech = e.FindWithTag("Player");
                var mc = mech?.GetComponent<Mech_Controller>();
                if (mc == null) return;
                long f = e.Time.FrameCount;
                // The damage is dealt on one exact frame, so the mech is not hit again after its
                // revive.
                if (f == 30) mech!.GetComponent<Death_task>()!.Take_Damage(100000);
                // Latched, because isdone goes back to false once the mech is revived.
                if (mc.isdone) destroyed = true;
                var card = desktop!.Ads.Showing;
                // While the break is open the hook only notes it and leaves, so the break runs to
                // its end without any input.
                if (card != null && !card.IsClosed)
                {
                    breakSeen = true;
                    return;
                }
                var revive = mc.canvas[Mech_Controller.Revive_panel]!;
                // Tapping repeats until the break has been seen, which covers a tap made before
                // the button responds; after that the button is left alone.
                if (revive.ActiveInHierarchy && !breakSeen) finger.Tap(e, Centre(revive.Find("revive")!));
                // The revive counts once the break has been seen, the mech is no longer done and
                // time runs at normal speed. The state is copied in that first frame because life
                // and position change as play goes on.
                if (breakSeen && !revived && !mc.isdone && e.Time.TimeScale == 1f)
                {
                    revived = true;
                    revivedAt = f;
                    atRevive = mech!.Transform.Position;
                    lifeAtRevive = mc.life!.Value;
                    deathsAtRevive = mc.dead_count;
                    hudAtRevive = mc.canvas[Mech_Controller.Hud_panel]!.ActiveSelf;
                }
                // Playing on: walk forward after the revive, then leave (the enemies may win later on).
                e.Input.SetKey(Key.W, revived && f > revivedAt + 10);
                // Keeps the farthest distance reached, so being turned back later does not undo
                // the proof of walking. With W held from frame 11 after the revive and the quit at
                // frame 120, there are about 110 frames to cover more than 1 m.
                if (revived) moved = MathF.Max(moved, Vector3.Distance(atRevive, mech!.Transform.Position));
                if (revived && f == revivedAt + 120) e.App.Quit();
            },
        };
        // The 3000 frames are a ceiling: a run that gets through the revive quits earlier, and one
        // that gets stuck ends here and fails on the flags below.
        int code = WindowRunner.Run(engine, new RunOptions { Scene = 1, Frames = 3000 }, hooks);
        Assert.Equal(0, code);

        Assert.True(destroyed, "the mech was never destroyed");
        Assert.True(breakSeen, "the supply-drop break never came up");
        Assert.True(revived, "the break did not revive the mech");
        Assert.Equal(1, deathsAtRevive);
        Assert.True(hudAtRevive, "the HUD was not back after the revive");
        var mc = engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        Assert.Equal(mc.full_health, (int)lifeAtRevive);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 revive", engine.Log.Lines);
        Assert.True(moved > 1f, $"the mech moved {moved:0.00} m after the revive");
    }

    [DisplayFact]
    public void Sharing_from_the_accomplished_panel_writes_the_drawn_screen_and_the_sheet_copies_its_path()
    {
        if (OwnProcess.Ran(this)) return;
        string cache = Path.Combine(_dir, "cache", "hardpoint");
        var engine = Mission(cache);
        var finger = new Finger();
        // CopyText is pointed at this list, so the test sees the copied path without touching the
        // system clipboard, and OpenFolder is replaced by a function that opens nothing.
        var copied = new List<string>();
        DesktopServices? desktop = null;
        bool sheetSeen = false, pictureTapped = false, finished = false;
        var hooks = new WindowRunHooks
        {
            ServicesReady = s => { desktop = s; s.Share.CopyText = copied.Add; s.Share.OpenFolder = _ => false; },
            BeforeFrame = e =>
            {
                if (finger.Lift(e)) return;
                var mc = e.FindWithTag("Player")?.GetComponent<Mech_Controller>();
                if (mc == null) return;
                long f = e.Time.FrameCount;
                // The mission ends once its opening banner is gone.
                if (!finished && f > 30 && e.Find("start_banner") == null)
                {
                    // Set before the call so that Mission_finished runs once, however many frames
                    // follow.
                    finished = true;
                    e.Find("Game_controller")!.GetComponent<Game_controller>()!.Mission_finished();
                }
                var panel = mc.canvas[Mech_Controller.Accomplished_panel]!;
                var sheet = desktop!.Share.Showing;
                if (sheet != null && !sheet.IsClosed)
                {
                    sheetSeen = true;
                    // Let the picture be drawn a few frames, then copy the path.
                    if (!pictureTapped && f % 20 == 0) { finger.Tap(e, Centre(sheet.Object.Find("copy_path")!)); pictureTapped = true; }
                    // Leaving here keeps the share button from being tapped while the sheet is
                    // open.
                    return;
                }
                if (finished && !sheetSeen && panel.ActiveInHierarchy) finger.Tap(e, Centre(panel.Find("share")!));
            },
        };
        int code = WindowRunner.Run(engine, new RunOptions { Scene = 1, Frames = 480 }, hooks);
        Assert.Equal(0, code);

        Assert.True(sheetSeen, "the share sheet never came up");
        string path = Path.Combine(cache, "shared img.png");
        // Comparing whole lists also proves that the path was copied exactly once.
        Assert.Equal(new[] { path }, copied);
        Assert.Contains("Share result: Shared, selected app: Clipboard", engine.Log.Lines);
        // The picture must be the only file in the cache folder, so a leftover temporary file
        // would fail this.
        Assert.Equal(new[] { path }, Directory.GetFiles(cache));
        // Group and others must have neither read nor write access to the folder; their execute
        // bits are not looked at. GetUnixFileMode is not supported on Windows, hence the
        // condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(cache) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.OtherRead | UnixFileMode.GroupRead));

        // The file is decoded twice: PngFile gives the channel count, where 3 means no alpha, and
        // ScreenshotCheck gives the pixels.
        var png = Platform.Tests.Services.PngFile.Read(File.ReadAllBytes(path));
        Assert.Equal((1280, 720, 3), (png.Width, png.Height, png.Channels));
        var shot = new ScreenshotCheck(path);
        Assert.True(shot.DistinctColours() >= 40, "the shared picture looks blank");
        // The accomplished panel's green veil and its title are in the picture; the sheet is not.
        var middle = shot.At(640, 600);
        Assert.True(middle.G >= middle.R, $"no accomplished panel in the picture at the bottom: {middle}");
        // The box is 160 by 40, or 6400 pixels, so more than 320 of them must be nearly white;
        // thin letters cover only a small part of it.
        Assert.True(shot.Share(560, 200, 720, 240, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.05, "no white title text in the picture");
    }
}
