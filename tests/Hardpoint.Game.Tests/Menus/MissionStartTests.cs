/*
 * Covers what surrounds a mission start: tips and quotes, the launcher that loads a scene, the
 * resume count, the opening banner and delayed actions. The tests advance a world by frames or
 * seconds and read texts and visibility. Much depends on which clock a component follows, so
 * several tests set the time scale to 0: tips and the banner must then stand still, while the
 * resume count and delayed actions must go on. Sixty frames make one second.
 */
using Hardpoint.Platform;
using Briefings = Hardpoint.Game.Objectives;

namespace Hardpoint.Game.Tests.Menus;

public class MissionStartTests
{
    [Fact]
    public void Tips_show_a_space_for_the_first_second_then_a_tip_that_changes_every_second_of_game_time()
    {
        var w = new TestWorld(seed: 7);
        var tips = w.Engine.CreateObject("tips").AddComponent<Tips>();
        tips.tips = tips.Object.AddComponent<Text>();
        w.Frames(1);
        Assert.Equal(" ", tips.tips.Value);
        Assert.InRange(tips.randomZ, 1f, 4f);
        // With the first frame this makes 51 frames, still short of the first second, so no tip
        // has been picked yet.
        w.Frames(50);
        Assert.Equal(" ", tips.tips.Value);
        var seen = new List<string>();
        for (int s = 0; s < 40; s++)
        {
            // Sampling once a second catches each change once. Forty samples under a fixed seed
            // give the same sequence on each run, so expecting all four texts is repeatable.
            w.Frames(60);
            seen.Add(tips.tips.Value);
        }
        Assert.All(seen, t => Assert.Contains(t, Tips.Texts));
        Assert.Equal(4, seen.Distinct().Count());
        w.Engine.Time.TimeScale = 0f;
        var frozen = tips.tips.Value;
        var pending = w.Engine.Scheduler.PendingCount;
        w.Frames(300);
        Assert.Equal(frozen, tips.tips.Value);
        // An unchanged count shows that the tips do not pile up new timers while time stands
        // still.
        Assert.Equal(pending, w.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_tips()
    {
        // Each call builds its own world, so the two runs share nothing but the seed.
        string Run()
        {
            var w = new TestWorld(seed: 11);
            var tips = w.Engine.CreateObject("tips").AddComponent<Tips>();
            tips.tips = tips.Object.AddComponent<Text>();
            var s = "";
            for (int i = 0; i < 10; i++) { w.Frames(60); s += tips.tips.Value + "|"; }
            return s;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Quotes_pick_each_of_three_about_a_third_of_the_time()
    {
        var counts = new int[3];
        for (ulong seed = 1; seed <= 300; seed++)
        {
            var w = new TestWorld(seed: seed);
            var q = w.Engine.CreateObject("quote").AddComponent<Quotes>();
            q.text = q.Object.AddComponent<Text>();
            q.quotes.AddRange(new[] { "a", "b", "c" });
            w.Frames(1);
            Assert.Equal(q.quotes[q.Q_no], q.text.Value);
            counts[q.Q_no]++;
        }
        // An even pick gives 100 of 300 for each quote, and the range allows 30 either way. The
        // seeds are fixed at 1 to 300, so the counts do not vary between runs.
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }

    [Fact]
    public void An_empty_quote_list_leaves_the_text_alone()
    {
        var w = new TestWorld();
        var q = w.Engine.CreateObject("quote").AddComponent<Quotes>();
        q.text = q.Object.AddComponent<Text>();
        q.text.Value = "x";
        w.Frames(2);
        Assert.Equal("x", q.text.Value);
    }

    /// <summary>
    /// Launcher and briefing holder refer to each other: the launcher passes its selection on to
    /// the holder, and the holder asks the launcher to load. The returned slider is the launcher's
    /// own loading bar.
    /// </summary>
    private static (TestWorld, Mission_to_load, Briefings, Slider) Launcher()
    {
        var w = new TestWorld();
        var e = w.Engine;
        var launcher = e.CreateObject("launcher").AddComponent<Mission_to_load>();
        var holder = e.CreateObject("briefings").AddComponent<Briefings>();
        launcher.objectives = holder;
        holder.loadScene = launcher;
        launcher.loading = e.CreateObject("bar").AddComponent<Slider>();
        return (w, launcher, holder, launcher.loading);
    }

    [Fact]
    public void Starting_list_position_2_loads_scene_3_with_the_bar_full_at_90_percent()
    {
        var (w, launcher, holder, bar) = Launcher();
        // Selecting through Mission also updates the holder. List positions count from 0 while
        // mission scenes start at 1, so position 2 loads scene 3.
        launcher.Mission(2);
        Assert.Equal(2, holder.mission_number);
        launcher.Start_Mission();
        w.Frames(1);
        Assert.Equal(0f, bar.Value);
        // -1 means that no scene is active yet, as this world was built without loading one.
        Assert.Equal(-1, w.Engine.Scenes.ActiveIndex);
        // The data is read at the end of the first frame (90 %); the bar shows it full in the frame the scene takes over.
        w.Frames(1);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(3, w.Engine.Scenes.ActiveIndex);
        Assert.Equal(3, w.Engine.Find("Game_controller")!.GetComponent<Game_controller>()!.mission_no);
    }

    [Fact]
    public void The_holder_loads_the_launchers_selection_not_its_own_number()
    {
        var (w, launcher, holder, _) = Launcher();
        launcher.Sceane_no = 0;
        holder.SetMissionNumber(4);
        holder.LoadMission();
        w.Frames(2);
        // The launcher's 0 gives scene 0 + 1 = 1; the holder's own 4 would have given scene 5.
        Assert.Equal(1, w.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_resume_count_shows_3_2_1_on_real_time_while_paused_then_hides_and_calls_its_actions()
    {
        var w = new TestWorld();
        var e = w.Engine;
        var target = e.CreateObject("target").AddComponent<Page_switch>();
        var shown = e.CreateObject("shown");
        shown.SetActive(false);
        target.show.Add(shown);
        var counter = e.CreateObject("count");
        counter.SetActive(false);
        var rc = counter.AddComponent<Resume_counter>();
        rc.text = counter.AddComponent<Text>();
        // The action finds its component and method by name; nameof keeps those strings right when
        // either is renamed.
        rc.on_finished.Add(new UiAction { Target = target.Object, Component = nameof(Page_switch), Operation = nameof(Page_switch.Apply) });
        e.Time.TimeScale = 0f;
        // The counter becomes active only after its text, its action and the time scale are set,
        // since activation starts the count.
        counter.SetActive(true);
        var seen = new List<string>();
        // Three seconds take about 180 frames, so 200 leaves a margin and still ends the loop if
        // the counter never hides. A text is recorded only when it differs from the last one.
        for (int f = 0; f < 200; f++)
        {
            w.Frames(1);
            if (!counter.ActiveSelf) break;
            if (seen.Count == 0 || seen[^1] != rc.text.Value) seen.Add(rc.text.Value);
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.False(counter.ActiveSelf);
        Assert.True(shown.ActiveSelf);
        // The counter leaves the time scale alone, so resuming the game is up to the actions it
        // calls.
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.InRange(e.Time.RealTimeSinceStartup, 2.95, 3.1);
    }

    [Fact]
    public void A_count_hidden_early_starts_again_at_3()
    {
        var w = new TestWorld();
        var counter = w.Engine.CreateObject("count");
        var rc = counter.AddComponent<Resume_counter>();
        rc.text = counter.AddComponent<Text>();
        w.Seconds(1.5f);
        Assert.Equal("2", rc.text.Value);
        counter.SetActive(false);
        w.Seconds(2f);
        Assert.Equal("2", rc.text.Value);
        counter.SetActive(true);
        // No frame has run since activation, so the text is set back to 3 by the activation
        // itself.
        Assert.Equal("3", rc.text.Value);
        w.Seconds(2.5f);
        // 2.5 seconds into the new count it shows 1 and is still visible. Had the earlier 1.5
        // seconds been carried over, the count would have ended by now.
        Assert.Equal("1", rc.text.Value);
        Assert.True(counter.ActiveSelf);
    }

    [Fact]
    public void The_opening_banner_shows_for_two_seconds_of_game_time()
    {
        var w = new TestWorld();
        var banner = w.Engine.CreateObject("banner");
        banner.SetActive(false);
        var holder = w.Engine.CreateObject("delay").AddComponent<Start_delay>();
        holder.image = banner;
        w.Frames(1);
        Assert.True(banner.ActiveSelf);
        w.Engine.Time.TimeScale = 0f;
        // Three seconds at time scale 0 would outlast the banner if it followed real time.
        w.Seconds(3f);
        Assert.True(banner.ActiveSelf);
        w.Engine.Time.TimeScale = 1f;
        // With the first frame about 1.92 seconds of game time have passed, just under two; the
        // next 0.2 seconds go beyond it.
        w.Seconds(1.9f);
        Assert.True(banner.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(banner.ActiveSelf);
    }

    [Theory]
    [InlineData(2.6f, true)]
    [InlineData(1f, false)]
    public void Delayed_actions_run_after_their_real_time_unless_hidden_first(float shownFor, bool called)
    {
        var w = new TestWorld();
        var flag = w.Engine.CreateObject("flag");
        flag.SetActive(false);
        var target = w.Engine.CreateObject("target").AddComponent<Page_switch>();
        target.show.Add(flag);
        var page = w.Engine.CreateObject("page");
        page.SetActive(false);
        var delayed = page.AddComponent<Delayed_actions>();
        delayed.seconds = 2.5f;
        delayed.actions.Add(new UiAction { Target = target.Object, Component = nameof(Page_switch), Operation = nameof(Page_switch.Apply) });
        w.Engine.Time.TimeScale = 0f;
        page.SetActive(true);
        w.Seconds(shownFor);
        page.SetActive(false);
        // Hidden after 1 second, the page gets 3 more, which would pass the 2.5 second mark if the
        // wait outlived the hiding. The flag must then still be off.
        w.Seconds(3f);
        Assert.Equal(called, flag.ActiveSelf);
    }
}
