/*
 * Loads the real menu scene and checks it against the content the missions use, so that menu and
 * mission cannot drift apart unnoticed. Objects are looked up by full path or by component, and
 * figures on the cards are compared with live mechs and weapon templates. Other tests cover what
 * the menu writes to the preferences, what it costs per frame and what a new player sees. Each
 * test builds its own world, and the persistence test opens two in turn on one folder.
 */
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

public class MainMenuSceneTests
{
    private static readonly string[] Mechs = { "leon", "jaguar", "eagle" };

    /// <summary>
    /// Searches inactive objects too, which lets tests reach hidden pages and cards. It throws when
    /// no live object has the path, so a renamed object fails right here.
    /// </summary>
    private static SceneObject At(TestWorld w, string path) =>
        w.Engine.Objects.First(o => !o.IsDestroyed && o.Path == path);

    [Fact]
    public void The_menu_runs_ten_seconds_writes_sensitivity_two_and_keeps_the_mission_keys()
    {
        var dir = Directory.CreateTempSubdirectory("hp-menu-").FullName;
        try
        {
            var w = new TestWorld(dir);
            for (int n = 0; n <= 4; n++) w.Engine.Prefs.SetInt(Pref_keys.Mission(n), 1);
            // Starts at a value other than 2, so the 2 read back later must have been written by
            // the menu.
            w.Engine.Prefs.SetFloat(Pref_keys.Sensitivity, 0.9f);
            w.Load(0);
            w.Frames(600);
            // The first world shuts down before a second one opens the same folder, so the values
            // checked below come from what was saved and not from memory.
            w.Engine.Shutdown();
            var again = new TestWorld(dir);
            Assert.Equal(2f, again.Engine.Prefs.GetFloat(Pref_keys.Sensitivity));
            Assert.All(Enumerable.Range(0, 5), n => Assert.Equal(1, again.Engine.Prefs.GetInt(Pref_keys.Mission(n))));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_steady_main_menu_frame_allocates_nothing()
    {
        var w = new TestWorld().Load(0);
        // Mission 2 unlocked: the carousel reads every mission's key each frame to decide the start button.
        w.Engine.Prefs.SetInt(Pref_keys.Mission(1), 1);
        // These frames let start-up work and first-use growth finish before anything is measured.
        w.Frames(240);
        // The least of a few rounds: a one-off growth somewhere in the engine does not fail it, a per-frame cost does.
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // The counter covers this thread only, so allocations made on other threads do not
            // enter the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void The_hangar_shows_the_mission_mechs_each_carrying_all_nine_weapons_as_still_models()
    {
        var w = new TestWorld().Load(0);
        w.Frames(2);
        var cam = w.Engine.FindFirst<Camera_movement>()!;
        var lists = new[] { cam.mech_0_weapons, cam.mech_01_weapons, cam.mech_02_weapons };
        var all = lists.SelectMany(l => l).ToList();
        // Three lists of nine give 27 distinct objects only if no model is shared between mechs or
        // listed twice.
        Assert.Equal(27, all.Distinct().Count());
        for (int m = 0; m < 3; m++)
        {
            var mech = At(w, $"hangar/stand_{Mechs[m]}/{Mechs[m]}");
            Assert.True(mech.ActiveInHierarchy);
            Assert.Equal(9, lists[m].Count);
            Assert.All(lists[m], o => Assert.Equal(mech, o!.Parent!.Parent));
            // Only drawing is left: nothing of the mission's mech runs in the menu.
            var comps = new List<Component>();
            // Inactive children are included because a script on a hidden weapon would otherwise
            // go unnoticed.
            mech.GetComponentsInChildren(comps, includeInactive: true);
            Assert.All(comps, c => Assert.IsType<Shape>(c));
            // Assert.All passes on an empty list, so this makes sure there was something to check.
            Assert.NotEmpty(comps);
        }
        Assert.Null(w.Engine.FindWithTag("Player"));
        Assert.Null(w.Engine.FindFirst<Mech_Controller>());
        Assert.Single(w.Engine.FindAll<Camera>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mech_card_gives_the_health_and_speed_of_the_mech_the_mission_spawns(int m)
    {
        var w = new TestWorld().Load(0);
        At(w, "menu_ui/hangar_page").SetActive(true);
        At(w, $"menu_ui/hangar_page/cards/card_{m}").SetActive(true);
        var card = At(w, $"menu_ui/hangar_page/cards/card_{m}/figures").GetComponent<Text>()!;
        // The mission's own copy of the mech, alive, as a mission spawns it.
        var live = new TestWorld();
        // The template is instantiated in a separate world and its fields are read before any
        // frame runs, so they are the starting values.
        var mech = live.Engine.Instantiate(live.Engine.Content.GetTemplate("mechs/" + Mechs[m]), Vector3.Zero, Quaternion.Identity);
        var mc = mech.GetComponent<Mech_Controller>()!;
        var walk = mech.GetComponent<Player_behaviour>()!;
        Assert.Contains("HEALTH  " + mc.full_health.ToString(CultureInfo.InvariantCulture), card.Value);
        // The "0.#" format drops a zero decimal, so 6 reads "6" and 5.5 reads "5.5". The invariant
        // culture keeps the point whatever the machine's settings.
        Assert.Contains("SPEED  " + walk.speed.ToString("0.#", CultureInfo.InvariantCulture) + " m/s", card.Value);
    }

    [Theory]
    [InlineData("minigun", 4, 15f, false)]
    [InlineData("heavy_weapon", 150, 1f, true)]
    [InlineData("rc_launcher", 40, 6f, true)]
    [InlineData("quantum_weapon", 25, 8f, true)]
    [InlineData("high_energy_weapon", 6, 30f, false)]
    public void Weapon_figures_come_from_the_weapon_template(string weapon, int damage, float rate, bool perPress)
    {
        var w = new TestWorld();
        var stats = Loadout_stats.Weapon(w.Engine, w.Engine.Content.GetTemplate("weapons/" + weapon));
        Assert.Equal(damage, stats.Damage);
        Assert.Equal(rate, stats.Rate, 3);
        Assert.Equal(perPress, stats.Per_press);
        Assert.True(stats.Range > 10f);
        // The check comes a frame after the figures are read, and it skips destroyed objects that
        // are still listed.
        w.Frames(1);
        Assert.DoesNotContain(w.Engine.Objects, o => o.Name == "stats_probe" && !o.IsDestroyed);
    }

    [Fact]
    public void Every_weapon_card_of_the_hangar_matches_its_slot_candidate()
    {
        var w = new TestWorld().Load(0);
        At(w, "menu_ui/hangar_page").SetActive(true);
        var info = w.Engine.FindFirst<Mech_info>()!;
        var cam = w.Engine.FindFirst<Camera_movement>()!;
        // The camera script and the card panel keep separate positions. Both are set to their
        // start here and then moved in pairs, as a step on one side alone would compare a card
        // with another weapon.
        cam.Reset_things();
        info.Change_main_n();
        for (int step = 1; step <= 3; step++)
        {
            cam.Select_button();
            info.Change_main_p();
            for (int k = 0; k < 3; k++)
            {
                var key = step == 1 ? Pref_keys.P_WEAPON_NAME : step == 2 ? Pref_keys.S_WEAPON_NAME : Pref_keys.T_WEAPON_NAME;
                // The name is read without a confirming call, so each candidate must be stored as
                // soon as it is stepped to.
                var stored = w.Engine.Prefs.GetString(key);
                // Single throws unless exactly one card is active, so it also checks that the
                // previous card was hidden.
                var card = info.img.Single(o => o!.ActiveSelf)!;
                var figures = card.Find("figures")!.GetComponent<Text>()!.Value;
                var stats = Loadout_stats.Weapon(w.Engine, w.Engine.Content.GetTemplate("weapons/" + stored));
                // Cards show the stored name with spaces and capitals: "rc_launcher" becomes "RC
                // LAUNCHER".
                Assert.Equal(stored.Replace('_', ' ').ToUpperInvariant(), card.Find("name")!.GetComponent<Text>()!.Value);
                Assert.Equal(Loadout_card.Describe(stats), figures);
                // There are three candidates but only two steps between them; a third step would
                // move on past the last one checked.
                if (k < 2) { cam.Next(); info.Change_slave_p(); }
            }
        }
    }

    [Fact]
    public void A_fresh_menu_offers_only_the_first_mission_and_reads_no_progress()
    {
        var w = new TestWorld().Load(0);
        w.Frames(5);
        Assert.True(w.Obj("start").ActiveSelf);
        Assert.Equal("mission completed : 0/5", At(w, "menu_ui/home/progress/count").GetComponent<Text>()!.Value);
        Assert.Equal("BEST 0", At(w, "menu_ui/home/carousel/content/mission_1/best").GetComponent<Text>()!.Value);
        w.Engine.FindFirst<Swipe_Menu>()!.Next_item();
        // Gives the carousel time to slide to the second item, whose missing mission key then
        // hides the start button.
        w.Frames(30);
        Assert.False(At(w, "menu_ui/home/start").ActiveSelf);
        Assert.Equal(1, w.Engine.FindFirst<Mission_to_load>()!.Sceane_no);
    }
}
