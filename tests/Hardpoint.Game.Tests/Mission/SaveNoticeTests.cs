/*
 * Plays a mission to its end in a private data directory and checks whether the accomplished panel
 * reports that progress was not saved. Finish takes both tests to the panel; they differ in
 * whether another PreferenceStore already holds the directory. xUnit creates a new instance for
 * each test, so each one works in its own directory, which Dispose deletes.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Mission;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hardpoint-save-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only IOException is swallowed, so a file still in use cannot fail a test that passed,
        // while other errors still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static SceneObject Finish(TestWorld w)
    {
        w.Seconds(0.5f);
        w.Get<Game_controller>("Game_controller").Mission_finished();
        w.Frames(3);
        var panel = w.Engine.FindWithTag("Player")!.Find("hud/accomplished_panel")!;
        Assert.True(panel.ActiveInHierarchy);
        return panel;
    }

    [Fact]
    public void The_accomplished_panel_says_when_the_progress_could_not_be_written()
    {
        // Another game holds the data directory, so this one may not write it.
        var holder = new PreferenceStore(_dir, new GameLog { Output = null });
        try
        {
            // The holder must open the directory before this world does, or the save would
            // succeed.
            var w = new TestWorld(_dir).Load(1);
            var panel = Finish(w);
            var notice = panel.Find("not_saved")!;
            Assert.True(notice.ActiveSelf);
            Assert.Contains("another game", notice.Find("reason")!.GetComponent<Text>()!.Value);
            string file = Path.Combine(_dir, "prefs.json");
            // A file that was never created passes too, and the short circuit avoids reading it.
            Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("MISSION1", StringComparison.Ordinal));
        }
        finally { holder.Close(); }
    }

    [Fact]
    public void A_saved_mission_shows_no_notice()
    {
        var w = new TestWorld(_dir).Load(1);
        var panel = Finish(w);
        Assert.False(panel.Find("not_saved")!.ActiveSelf);
        Assert.False(w.Engine.Prefs.SaveFailed);
        Assert.Contains("\"MISSION1\"", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }
}
