/*
 * Checks the mission controller from spawning the mech to recording the result. Most tests use
 * MissionWorld, a running test mission with two objectives; a few load an edited copy of the scene
 * text or a bare TestWorld. Each call to Exit completes one objective, and the last one also
 * finishes the mission: it writes the preferences, shows the accomplished panel and stops game
 * time. Because delays run on game time, the time scale decides whether the popup and the
 * indicator still change afterwards.
 */
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class GameControllerTests
{
    [Fact]
    public void A_fresh_store_spawns_leon_at_the_controller_with_the_default_loadout()
    {
        var w = new MissionWorld();
        Assert.Equal("leon", w.Mech.Name);
        Assert.Null(w.Mech.Parent);
        // Controller and mech hold references to each other, and both must be set by the spawn.
        Assert.Same(w.Mc, w.Gm.controller);
        Assert.Same(w.Gm, w.Mc.gm);
        Assert.Equal(w.Gm.Transform.Position, w.Mech.Transform.Position);
        Assert.Equal(new[] { "minigun", "rc_launcher", "plasma_canon" }, w.ActiveMounts());
        Assert.Same(w.Secondary, w.Mc.active_weapon_control);
        Assert.Equal("", w.Gm.mech_name);
        Assert.Equal(0, w.Gm.mech_no);
    }

    /// <summary>
    /// Names match by exact case: "Eagle" falls back to leon with index 0, just as an unknown name
    /// does. The field mech_name still keeps the stored text, not the name actually spawned.
    /// </summary>
    [Theory]
    [InlineData("leon", "leon", 0)]
    [InlineData("jaguar", "jaguar", 1)]
    [InlineData("eagle", "eagle", 2)]
    [InlineData("Eagle", "leon", 0)]
    [InlineData("tank", "leon", 0)]
    public void The_stored_mech_name_picks_the_template(string stored, string spawned, int index)
    {
        var w = new MissionWorld(p => p.SetString("MECH_NAME", stored));
        Assert.Equal(spawned, w.Mech.Name);
        Assert.Equal(index, w.Gm.mech_no);
        Assert.Equal(stored, w.Gm.mech_name);
    }

    [Fact]
    public void The_spawned_mech_stands_at_the_controllers_position()
    {
        // The replacement depends on the exact spacing of the scene file. If that text changes,
        // nothing is replaced, the mech stays at the origin and the test fails.
        var yaml = File.ReadAllText(Path.Combine(TestWorld.TestContentRoot, "scenes", "test_mission.yaml"))
            .Replace("    position: [0, 0, 0]\n    components:\n      - type: Game_controller",
                     "    position: [12, 0, -7]\n    rotation: [0, 90, 0]\n    components:\n      - type: Game_controller");
        var w = new TestWorld().LoadInline(yaml);
        var mech = w.Engine.FindWithTag("Player")!;
        // The locomotion levels the root's rotation at creation; the position stays the controller's.
        Assert.Equal(new System.Numerics.Vector3(12, 0, -7), mech.Transform.Position);
    }

    [Fact]
    public void Countdown_and_popup_start_hidden_and_the_score_board_shows_0()
    {
        var w = new MissionWorld();
        Assert.False(w.Gm.countdown!.ActiveSelf);
        Assert.False(w.Gm.popup!.ActiveSelf);
        Assert.Equal("countdown_slider", w.Gm.countdown.Name);
        Assert.Equal("0", w.Gm.score_board!.Value);
        Assert.Equal(0, w.Gm.high_score);
        Assert.Null(w.Gm.ad_Manager);
    }

    [Fact]
    public void Enter_and_EnterFailed_show_and_hide_the_countdown()
    {
        var w = new MissionWorld();
        w.Gm.Enter();
        Assert.True(w.Gm.countdown!.ActiveSelf);
        w.Gm.EnterFailed();
        Assert.False(w.Gm.countdown.ActiveSelf);
    }

    [Fact]
    public void The_indicator_is_pointed_at_the_first_objective_after_two_seconds_of_game_time()
    {
        var w = new MissionWorld();
        var first = w.World.Obj("objective_1").Transform;
        // The target is known at once; only handing it to the indicator is delayed.
        Assert.Same(first, w.Gm.nav);
        w.Seconds(1.9f);
        Assert.Null(w.Gm.gps!.nav_point);

        // Five seconds pass with the scale at 0 and do not count. The delay resumes at 1.9 and
        // comes due in the following 0.2 seconds.
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(5f);
        Assert.Null(w.Gm.gps.nav_point);

        w.Engine.Time.TimeScale = 1f;
        w.Seconds(0.2f);
        Assert.Same(first, w.Gm.gps.nav_point);
    }

    [Fact]
    public void Completing_an_objective_shows_the_popup_and_moves_to_the_next()
    {
        var w = new MissionWorld();
        w.Frames(1);
        w.Gm.Exit();
        var second = w.World.Obj("objective_2");
        Assert.False(w.Engine.Objects.First(o => o.Name == "objective_1").ActiveSelf);
        Assert.True(second.ActiveSelf);
        // The number of completed objectives doubles as the index of the current one, counted from
        // 0, while the popup text counts from 1.
        Assert.Equal(1, w.Gm.objective_no);
        Assert.Same(second.Transform, w.Gm.nav);
        // Completing an objective updates the indicator immediately, without the two-second delay
        // of the start.
        Assert.Same(second.Transform, w.Gm.gps!.nav_point);
        Assert.True(w.Gm.popup!.ActiveSelf);
        Assert.Equal("Objective 1 completed", w.Gm.popup.GetComponentInChildren<Text>()!.Value);

        // The popup lasts five seconds: still shown at 4.9, gone at 5.1.
        w.Seconds(4.9f);
        Assert.True(w.Gm.popup.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(w.Gm.popup.ActiveSelf);

        // The indicator keeps the new target when the first delayed pointing comes due.
        Assert.Same(second.Transform, w.Gm.gps.nav_point);
    }

    [Fact]
    public void The_last_objective_records_the_mission_and_shows_the_accomplished_panel()
    {
        var w = new MissionWorld();
        w.Frames(1);
        w.Gm.Increase_score(40);
        w.Gm.Exit();
        // Time still runs after the first of two objectives; only the last one stops it.
        Assert.Equal(1f, w.TimeScale);
        w.Gm.Exit();

        Assert.Equal(2, w.Gm.objective_no);
        Assert.Equal("Objective 2 completed", w.Gm.popup!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(1, w.Prefs.GetInt("MISSION1"));
        Assert.Equal(40, w.Prefs.GetInt("ShowScore"));
        Assert.Equal(40, w.Prefs.GetInt("LV_score1"));
        Assert.True(w.PanelShown(4));
        Assert.False(w.PanelShown(0));
        Assert.Equal(0f, w.TimeScale);
        // The target stays on the last objective, as there is no next one to move to.
        Assert.Same(w.World.Engine.Objects.First(o => o.Name == "objective_2").Transform, w.Gm.nav);

        // All done: a further completion changes nothing.
        w.Prefs.SetInt("MISSION1", 7);
        w.Gm.Exit();
        Assert.Equal(2, w.Gm.objective_no);
        Assert.Equal(7, w.Prefs.GetInt("MISSION1"));
    }

    [Theory]
    [InlineData(null, 0, 0, false)]   // zero score on a fresh store: no best written
    [InlineData(50, 50, 50, true)]    // a tie leaves the best
    [InlineData(50, 30, 50, true)]    // lower
    [InlineData(50, 80, 80, true)]    // better
    [InlineData(null, 15, 15, true)]
    public void The_best_score_only_grows_and_the_last_score_is_always_shown(int? storedBest, int score, int best, bool bestStored)
    {
        // With null the key is never written, which is a different starting point from a stored 0.
        var w = new MissionWorld(p => { if (storedBest is int b) p.SetInt("LV_score1", b); });
        w.Gm.Increase_score(score);
        w.Gm.Mission_finished();
        Assert.Equal(1, w.Prefs.GetInt("MISSION1"));
        Assert.True(w.Prefs.HasInt("ShowScore"));
        Assert.Equal(score, w.Prefs.GetInt("ShowScore"));
        // GetInt gives 0 for a missing key, so only HasInt can tell that no best score was
        // written.
        Assert.Equal(bestStored, w.Prefs.HasInt("LV_score1"));
        Assert.Equal(best, w.Prefs.GetInt("LV_score1"));
    }

    [Fact]
    public void Finishing_twice_repeats_the_writes_and_the_hand_over()
    {
        var w = new MissionWorld(p => p.SetInt("LV_score1", 100));
        w.Gm.Increase_score(120);
        w.Gm.Mission_finished();
        // Both values are wiped and the panel is hidden, so the assertions below can only hold if
        // the second call does the work again. Unlike Exit after the last objective,
        // Mission_finished does not stop at a repeat.
        w.Prefs.SetInt("MISSION1", 0);
        w.Prefs.SetInt("ShowScore", 0);
        w.Mc.canvas[4]!.SetActive(false);
        w.Gm.Mission_finished();
        Assert.Equal(1, w.Prefs.GetInt("MISSION1"));
        Assert.Equal(120, w.Prefs.GetInt("ShowScore"));
        Assert.Equal(120, w.Prefs.GetInt("LV_score1"));
        Assert.True(w.PanelShown(4));
    }

    [Fact]
    public void A_one_objective_mission_ends_in_the_same_call_and_the_popup_stays()
    {
        // The scene text is cut to one objective and given mission number 4, so the result must
        // appear under MISSION4.
        var yaml = File.ReadAllText(Path.Combine(TestWorld.TestContentRoot, "scenes", "test_mission.yaml"))
            .Replace("objectives: [objectives/objective_1, objectives/objective_2]", "objectives: [objectives/objective_1]")
            .Replace("mission_no: 1", "mission_no: 4");
        var w = new TestWorld().LoadInline(yaml);
        var gm = w.Get<Game_controller>("Game_controller");
        w.Frames(1);
        gm.Exit();
        Assert.Equal("Objective 1 completed", gm.popup!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(1, w.Engine.Prefs.GetInt("MISSION4"));
        Assert.True(gm.controller!.canvas[4]!.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // Game time is stopped, so the popup's five-second delay never runs out, however many
        // frames pass.
        w.Seconds(10f);
        Assert.True(gm.popup.ActiveSelf);
    }

    [Fact]
    public void Awards_add_up_on_the_score_board()
    {
        var w = new MissionWorld();
        w.Gm.Increase_score(10);
        Assert.Equal("10", w.Gm.score_board!.Value);
        w.Gm.Increase_score(25);
        Assert.Equal(35, w.Gm.high_score);
        Assert.Equal("35", w.Gm.score_board.Value);
    }

    [Fact]
    public void StopAudio_stops_every_playing_source_on_active_objects()
    {
        var w = new MissionWorld();
        var clip = new AudioClip("test", 100, new float[1000]);
        // Both sources are added after the controller was created, so its list must be gathered
        // later for them to be found. One sits on the mech and one on the ground, so the search is
        // not limited to the mech.
        var a = w.Mech.AddComponent<AudioSource>();
        var b = w.World.Obj("ground").AddComponent<AudioSource>();
        a.Clip = clip; b.Clip = clip;
        a.Play(); b.Play();
        w.Gm.OnPause();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Contains(a, w.Gm.allAudioSources);
        Assert.Contains(b, w.Gm.allAudioSources);
    }

    [Fact]
    public void Get_reward_revives_the_destroyed_mech_and_resumes()
    {
        var w = new MissionWorld();
        // Well above the full health of 1000, so this one hit destroys the mech and stops game
        // time.
        w.Mc.Health_damage(5000);
        Assert.Equal(0f, w.TimeScale);
        w.Gm.Get_reward();
        Assert.Equal(1000f, w.Mc.life!.Value);
        Assert.False(w.Mc.isdone);
        // Panel 0 returns and panel 2, the one shown on destruction, goes away.
        Assert.True(w.PanelShown(0));
        Assert.False(w.PanelShown(2));
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void Time_pause_stops_game_time_and_the_ad_scene_events_do_nothing_without_a_manager()
    {
        var w = new MissionWorld();
        w.Gm.Show_Ad();
        w.Gm.Network_error();
        w.Gm.On_ad_closed();
        // The three calls before this must neither throw nor change the time scale when no manager
        // exists.
        Assert.Equal(1f, w.TimeScale);
        w.Gm.Time_pause();
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void A_kept_advertising_manager_is_pointed_at_the_new_mission()
    {
        var w = new TestWorld();
        var holder = w.Engine.CreateObject("ads");
        // Created before the scene is loaded, because the test is about a manager that outlives
        // the scene change.
        var ads = holder.AddComponent<Ad_Manager>();
        var list = new List<string>(GameSetup.SceneList) { "test_mission" };
        w.Engine.Scenes.Register(list);
        w.Engine.Scenes.LoadSceneNow(list.Count - 1);
        var gm = w.Get<Game_controller>("Game_controller");
        Assert.True(holder.IsAlive);
        // The link is checked from both ends: the controller finds the manager, and the manager
        // points at the controller of the new mission.
        Assert.Same(ads, gm.ad_Manager);
        Assert.Same(gm, ads.game_ctrl);
    }
}
