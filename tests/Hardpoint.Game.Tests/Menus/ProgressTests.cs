/*
 * Checks how recorded missions show in the menu and how a finished mission gets recorded. The
 * counter test builds its menu component directly on a TestWorld, while the other tests go through
 * Panel, which wires a game controller and an Unlock_objects with its six marks, then runs one
 * frame. The preference store links the two sides: tests seed it before the components start and
 * read it back after a call.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

public class ProgressTests
{
    /// <summary>
    /// The row { 1, 3 } is the telling one: two missions are recorded and 2 is missing, yet the
    /// text reads 3/5, so the highest number counts and not how many there are.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "mission completed : 0/5")]
    [InlineData(new[] { 1 }, "mission completed : 1/5")]
    [InlineData(new[] { 1, 3 }, "mission completed : 3/5")]
    [InlineData(new[] { 4 }, "mission completed : 4/5")]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, "mission completed : 5/5")]
    public void The_counter_reads_the_highest_recorded_mission(int[] recorded, string text)
    {
        var w = new TestWorld();
        foreach (var n in recorded) w.Engine.Prefs.SetInt(Pref_keys.Unlocked(n), 1);
        var e = w.Engine;
        var display = e.CreateObject("progress").AddComponent<Unlock_in_menu>();
        display.mission_count = e.CreateObject("count").AddComponent<Text>();
        for (int j = 0; j < 5; j++)
        {
            display.lock_buttons.Add(e.CreateObject("lock" + j));
            var select = e.CreateObject("select" + j);
            // Starts hidden so that the last assertion can pass only if the component itself
            // switched the button on.
            select.SetActive(false);
            display.select_buttons.Add(select);
        }
        w.Frames(1);
        Assert.Equal(text, display.mission_count.Value);
        // Holds in each row, even with nothing recorded: the lock buttons do not depend on the
        // recorded missions.
        Assert.All(display.lock_buttons, l => Assert.False(l!.ActiveSelf));
        Assert.All(display.select_buttons, s => Assert.True(s!.ActiveSelf));
    }

    private sealed class Panel
    {
        public readonly TestWorld World = new();
        public readonly Unlock_objects Unlock;
        public readonly List<SceneObject> Marks = new();

        public Panel(int missionNo, Action<PreferenceStore>? store = null)
        {
            var e = World.Engine;
            // Must run before the components are created, so that they find the seeded values when
            // they start.
            store?.Invoke(e.Prefs);
            var gc = e.CreateObject("Game_controller");
            // Kept inactive until mission_no is set, so start-up code cannot see the number unset.
            gc.SetActive(false);
            gc.AddComponent<Game_controller>().mission_no = missionNo;
            // Found by name, so it must be active; it spawns nothing without mech templates.
            gc.SetActive(true);
            var panel = e.CreateObject("accomplished");
            // Stays inactive until the marks and the score text are assigned. The controller
            // already exists by the time this panel wakes and looks for its mission number.
            panel.SetActive(false);
            Unlock = panel.AddComponent<Unlock_objects>();
            for (int k = 0; k <= 5; k++)
            {
                var m = e.CreateObject("m" + k, panel);
                // Only mark 0 starts shown, so a test can tell whether Unlock swapped it for a
                // numbered mark.
                m.SetActive(k == 0);
                Marks.Add(m);
            }
            Unlock.m0 = Marks[0]; Unlock.m1 = Marks[1]; Unlock.m2 = Marks[2];
            Unlock.m3 = Marks[3]; Unlock.m4 = Marks[4]; Unlock.m5 = Marks[5];
            Unlock.txt_score = e.CreateObject("score", panel).AddComponent<Text>();
            panel.SetActive(true);
            World.Frames(1);
        }

        public int Key(int n) => World.Engine.Prefs.GetInt(Pref_keys.Unlocked(n));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Unlock_records_the_finished_mission_from_its_own_number(int mission)
    {
        var p = new Panel(mission);
        Assert.Equal(mission, p.Unlock.mission_no);
        p.Unlock.Unlock();
        Assert.Equal(1, p.Key(mission));
        Assert.False(p.Marks[0].ActiveSelf);
        // Collects the numbers of the shown marks, so for mission 2 the result must be exactly { 2
        // }; a second mark left on would fail too.
        Assert.Equal(new[] { mission }, Enumerable.Range(1, 5).Where(k => p.Marks[k].ActiveSelf));
        Assert.Equal(1, Enumerable.Range(1, 5).Count(k => p.Key(k) == 1));
    }

    [Fact]
    public void Unlock_of_a_mission_already_recorded_changes_nothing()
    {
        // Seeds the key of the same mission the panel finishes. Unlock then leaves mark 0 showing
        // and mark 2 hidden.
        var p = new Panel(2, s => s.SetInt(Pref_keys.isunlocked_02, 1));
        p.Unlock.Unlock();
        Assert.True(p.Marks[0].ActiveSelf);
        Assert.False(p.Marks[2].ActiveSelf);
    }

    [Fact]
    public void The_score_text_shows_the_last_score_and_0_when_none_was_written()
    {
        Assert.Equal("0", new Panel(1).Unlock.txt_score!.Value);
        Assert.Equal("730", new Panel(1, s => s.SetInt(Pref_keys.ShowScore, 730)).Unlock.txt_score!.Value);
    }

    [Fact]
    public void Main_menu_sets_the_time_scale_back_and_loads_scene_0()
    {
        var p = new Panel(1);
        p.World.Engine.Time.TimeScale = 0f;
        p.Unlock.MainMenu();
        Assert.Equal(1f, p.World.Engine.Time.TimeScale);
        // The time scale is checked right after the call, the active scene only once a frame has
        // run.
        p.World.Frames(1);
        Assert.Equal(0, p.World.Engine.Scenes.ActiveIndex);
    }
}
