/*
 * Checks that the platform services are reached from real scenes: rating, reminders and sharing
 * from scene 0, and the share button of the panel that opens when a mission is finished. World
 * builds an engine whose cache lies under a temp folder of this test instance, Tap presses a
 * control through touch input, and the tests then read what the headless services recorded.
 * Dispose removes the folder.
 */
using Hardpoint.Platform;
using Hardpoint.Platform.Tests.Services;

namespace Hardpoint.Game.Tests.Services;

/// <summary>Where the services sit: the main menu's rating, share and reminders, and the share button of the
/// mission-accomplished panel.</summary>
public sealed class MenuServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one its own folder and no
    /// screenshot of another test can satisfy a file check.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hp-menu-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private TestWorld World()
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        options.CacheDirectory = Path.Combine(_root, "hardpoint");
        return new TestWorld(GameSetup.CreateEngine(options));
    }

    private static void Tap(TestWorld w, SceneObject control)
    {
        // The touch stays down for one frame and is gone in the next, so the UI sees a press and a
        // release in separate frames. The control must carry a UiRect.
        w.Engine.Input.SetTouch(0, control.GetComponent<UiRect>()!.ScreenRect.Center);
        w.Frames(1);
        w.Engine.Input.RemoveTouch(0);
        w.Frames(1);
    }

    [Fact]
    public void The_main_menu_asks_for_a_rating_schedules_the_reminders_and_shares_from_its_button()
    {
        var w = World();
        // Set before the scene loads, because the rating is requested only when this key holds 1.
        w.Engine.Prefs.SetInt(Pref_keys.isunlocked_01, 1);
        var review = (HeadlessReviewService)w.Engine.Services.Review;
        var reminders = (HeadlessNotifications)w.Engine.Services.Notifications;
        var sheet = (HeadlessShareSheet)w.Engine.Services.Share;
        w.Load(0);
        w.Frames(2);

        Assert.NotNull(w.Obj("Rating").GetComponent<Review>());
        Assert.Equal(3, reminders.Scheduled.Count);

        Tap(w, w.Obj("menu_ui").Find("home/top_bar/share")!);
        w.Frames(1);
        Assert.Single(sheet.Shown);
        Assert.True(File.Exists(Path.Combine(_root, "hardpoint", "shared img.png")));

        // Passes the rating's six-second delay; the launch then needs further frames, since it
        // waits for the request to finish.
        w.Seconds(6.2f);
        Assert.Equal(1, review.Requests);
        w.Frames(2);
        Assert.Equal(1, review.Launches);
    }

    [Fact]
    public void The_accomplished_panel_shares_a_screenshot_of_the_screen_size()
    {
        var w = World();
        var sheet = (HeadlessShareSheet)w.Engine.Services.Share;
        w.LoadNamed("test_mission");
        w.Frames(2);
        var mc = w.Engine.FindWithTag("Player")!.GetComponent<Mech_Controller>()!;
        w.Get<Game_controller>("Game_controller").Mission_finished();
        var panel = mc.canvas[Mech_Controller.Accomplished_panel]!;
        Assert.True(panel.ActiveInHierarchy);

        Tap(w, panel.Find("share")!);
        w.Frames(1);

        var content = Assert.Single(sheet.Shown);
        var png = PngFile.Read(File.ReadAllBytes(Assert.Single(content.Files)));
        Assert.Equal((w.Engine.Screen.Width, w.Engine.Screen.Height, 3), (png.Width, png.Height, png.Channels));
        // Contains compares whole lines here, so the expected text ends in a space with no app
        // name after it.
        Assert.Contains("Share result: NotShared, selected app: ", w.Engine.Log.Lines);
    }
}
