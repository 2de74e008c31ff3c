/*
 * Drives the player mech's controller inside a loaded test mission and checks health, weapons,
 * panels, zoom and the flow of pause, death and revive. Most tests build a MissionWorld, call the
 * controller's operations directly as the HUD would, step frames by hand, then read its fields,
 * the panels and the time scale. Whether a weapon fires is read from a looping sound that Arm puts
 * on each mounted weapon, so a test has to arm the mission before it looks at firing. Frames still
 * pass in real time while the time scale is 0, which lets the tests tell game time from real time.
 */
using Hardpoint.Platform;
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class MechControllerTests
{
    /// <summary>
    /// Length of one frame in seconds; 60 frames make one second of game time at normal speed.
    /// </summary>
    private const float Dt = TestWorld.Step;

    /// <summary>A mission past its first frame with firing sounds on the mounted weapons.</summary>
    private static MissionWorld Armed(Action<PreferenceStore>? prefs = null)
    {
        var w = new MissionWorld(prefs);
        // This frame already adds one step of tertiary charge, so tests that count charge must
        // include it.
        w.Frames(1);
        w.Arm();
        return w;
    }

    [Fact]
    public void Set_up_hides_the_pause_revive_and_failed_panels_and_fills_the_bars()
    {
        var w = new MissionWorld();
        var mc = w.Mc;
        Assert.True(w.PanelShown(0));
        // Panel 0 is the HUD; 1 is pause, 2 revive, 3 mission failed and 4 mission accomplished.
        for (int i = 1; i <= 4; i++) Assert.False(w.PanelShown(i), $"panel {i}");
        Assert.Equal(1000f, mc.life!.MaxValue);
        Assert.Equal(1000f, mc.life.Value);
        Assert.False(mc.isdone);
        Assert.False(mc.zoom);
        Assert.Equal(80f, mc.vcam!.FieldOfView);
        Assert.False(mc.resume_timer!.Object.ActiveSelf);
        Assert.Equal(3, mc.weapon_control.Count);
        // No frame has run since the scene was loaded, so no charge has been gathered yet.
        Assert.Equal(0f, mc.weapon_timer);
    }

    [Theory]
    [InlineData("sf_high_energy", "quantum_weapon", "serpent", new[] { "sf_high_energy", "quantum_weapon", "serpent" }, 1, 2, 1)]
    [InlineData("electric_weapon", "heavy_weapon", "high_energy_weapon", new[] { "electric_weapon", "heavy_weapon", "high_energy_weapon" }, 2, 1, 2)]
    // Names of another slot or in another case fall back to the slot's first weapon.
    [InlineData("rc_launcher", "Heavy_weapon", "minigun", new[] { "minigun", "rc_launcher", "plasma_canon" }, 0, 0, 0)]
    public void The_stored_loadout_mounts_one_weapon_per_slot(string p, string s, string t, string[] mounted, int pi, int si, int ti)
    {
        var w = new MissionWorld(store =>
        {
            store.SetString("P_WEAPON_NAME", p);
            store.SetString("S_WEAPON_NAME", s);
            store.SetString("T_WEAPON_NAME", t);
        });
        Assert.Equal(mounted, w.ActiveMounts());
        Assert.Equal((pi, si, ti), (w.Mc.p_weapon_index, w.Mc.s_weapon_index, w.Mc.t_weapon_index));
        // The name fields keep the stored text even when the lookup falls back: Heavy_weapon stays
        // in the field while rc_launcher is the weapon mounted.
        Assert.Equal((p, s, t), (w.Mc.primary_weapon_name, w.Mc.secondary_weapon_name, w.Mc.tertiary_weapon_name));
        for (int slot = 0; slot < 3; slot++)
            Assert.Same(w.Mc.weapons[IndexOf(w, slot)]!.GetComponent<Weapon_System>(), w.Mc.weapon_control[slot]);
        // The secondary is selected from the start, so Fire without a selection first uses that
        // weapon.
        Assert.Same(w.Mc.weapon_control[1], w.Mc.active_weapon_control);
    }

    /// <summary>
    /// Turns a slot's own index into a position in the list of nine mounts, three per slot: primary
    /// 0 to 2, secondary 3 to 5, tertiary 6 to 8. Serpent, with index 1, is therefore at 7.
    /// </summary>
    private static int IndexOf(MissionWorld w, int slot) =>
        slot switch { 0 => w.Mc.p_weapon_index, 1 => w.Mc.s_weapon_index + 3, _ => w.Mc.t_weapon_index + 6 };

    [Fact]
    public void The_primary_fires_without_limit_until_released()
    {
        var w = Armed();
        w.Mc.Primary_weapon();
        // Twenty calls are well past the secondary's five shots, so a limit shared between the
        // slots would show here.
        for (int i = 0; i < 20; i++) w.Mc.Fire();
        Assert.True(MissionWorld.Firing(w.Primary));
        w.Mc.Stop();
        Assert.False(MissionWorld.Firing(w.Primary));
    }

    [Fact]
    public void The_secondary_read_out_shows_two_per_shot_left_and_an_empty_counter_fires_nothing()
    {
        var w = Armed();
        Assert.Equal(5, w.Mc.secondary_fire_counter);
        Assert.Equal("10", w.Mc.s_wep_number!.Value);
        // A shot is one Fire and Stop pair, and the read-out is twice the counter: after the
        // second shot 3 are left and it reads 6.
        for (int shot = 1; shot <= 5; shot++)
        {
            w.Mc.Fire();
            Assert.True(MissionWorld.Firing(w.Secondary));
            w.Mc.Stop();
            Assert.Equal(5 - shot, w.Mc.secondary_fire_counter);
            Assert.Equal((2 * (5 - shot)).ToString(), w.Mc.s_wep_number.Value);
        }
        // The sixth try finds the counter at 0; it must neither start the sound nor take the
        // counter below zero.
        w.Mc.Fire();
        Assert.False(MissionWorld.Firing(w.Secondary));
        Assert.Equal(0, w.Mc.secondary_fire_counter);
        Assert.Equal("0", w.Mc.s_wep_number.Value);
    }

    [Theory]
    [InlineData("mechs/leon", 1000, 5)]
    [InlineData("mechs/jaguar", 1400, 4)]
    [InlineData("mechs/eagle", 800, 6)]
    public void Each_mech_has_its_own_health_and_secondary_shots(string template, int health, int shots)
    {
        // The mech is created without a mission and no frame is run, so health, shots and read-out
        // must be set by the time Instantiate returns.
        var world = new TestWorld();
        var root = world.Engine.Instantiate(world.Engine.Content.GetTemplate(template), default, System.Numerics.Quaternion.Identity);
        var mc = root.GetComponent<Mech_Controller>()!;
        Assert.Equal("Player", root.Tag);
        Assert.Equal(health, mc.full_health);
        Assert.Equal(health, (int)mc.life!.Value);
        Assert.Equal(shots, mc.secondary_fire_counter);
        Assert.Equal((2 * shots).ToString(), mc.s_wep_number!.Value);
        Assert.Equal(9, mc.weapons.Count);
        Assert.Equal(5, mc.canvas.Count);
        Assert.NotNull(root.Find("target_aim"));
        Assert.NotNull(root.Find("mount/aim_point"));
    }

    [Fact]
    public void The_tertiary_fires_on_the_little_charge_gathered_and_stops_itself_when_empty()
    {
        var w = Armed();
        w.Mc.Tertiery_weapon();
        w.Frames(29); // 30 frames of charge in all
        float charge = w.Mc.weapon_timer;
        // 30 frames of 1/60 second give 0.5, with a little room for rounding in the repeated
        // additions.
        Assert.InRange(charge, 0.49f, 0.51f);
        Assert.Equal(charge, w.Mc.t_wep_slider!.Value, 5);

        w.Mc.Fire();
        Assert.True(w.Mc.firing);
        Assert.True(MissionWorld.Firing(w.Tertiary));
        w.Frames(10);
        // Firing drains one unit per second, as fast as charging fills it: ten frames take 0.5
        // down to about 0.333.
        Assert.InRange(w.Mc.weapon_timer, charge - 10 * Dt - 1e-4f, charge - 10 * Dt + 1e-4f);
        Assert.True(MissionWorld.Firing(w.Tertiary));

        // With the ten frames before, 31 frames of draining outlast the 30 frames of charge, so
        // the weapon must stop without a call to Stop.
        w.Frames(21); // past empty
        Assert.False(w.Mc.firing);
        Assert.False(MissionWorld.Firing(w.Tertiary));
        // The limit leaves room for a frame or two of new charge after the cut-off.
        Assert.True(w.Mc.weapon_timer < 0.05f);
        // The last drained step may take the timer just below zero, while the slider shows no less
        // than 0.
        Assert.Equal(w.Mc.weapon_timer < 0 ? 0f : w.Mc.weapon_timer, w.Mc.t_wep_slider.Value, 5);

        // Recharging again at one unit per second.
        float low = w.Mc.weapon_timer;
        w.Frames(60);
        Assert.InRange(w.Mc.weapon_timer, low + 1f - 1e-3f, low + 1f + 1e-3f);
    }

    [Fact]
    public void An_empty_tertiary_does_not_start()
    {
        // Built without Armed, whose first frame would already have given the weapon some charge.
        var w = new MissionWorld();
        w.Arm();
        w.Mc.Tertiery_weapon();
        w.Mc.Fire();
        Assert.False(w.Mc.firing);
        Assert.False(MissionWorld.Firing(w.Tertiary));
    }

    [Fact]
    public void The_charge_stops_growing_at_five_and_stands_still_while_the_game_is_paused()
    {
        var w = Armed();
        w.Seconds(7f);
        // The timer may pass 5 by up to one frame's step, because the last addition can start just
        // under the limit; the slider still shows exactly 5.
        Assert.InRange(w.Mc.weapon_timer, 5f, 5f + Dt + 1e-4f);
        Assert.Equal(5f, w.Mc.t_wep_slider!.Value);

        w.Mc.Tertiery_weapon();
        w.Mc.Fire();
        // Half a second of firing brings the timer well below full, so a charge or drain during
        // the pause would be visible.
        w.Frames(30);
        float drained = w.Mc.weapon_timer;
        w.Mc.Pause_game();
        w.Seconds(2f);
        Assert.Equal(drained, w.Mc.weapon_timer);
        // Pausing leaves the firing flag set; only the passing of charge is frozen.
        Assert.True(w.Mc.firing);
    }

    [Fact]
    public void Releasing_the_serpent_stops_it_one_second_later_and_the_charge_at_once()
    {
        var w = Armed(p => p.SetString("T_WEAPON_NAME", "serpent"));
        // Two seconds of charge outlast the six frames of firing below, so the weapon can't stop
        // by running empty.
        w.Seconds(2f);
        w.Mc.Tertiery_weapon();
        w.Mc.Fire();
        w.Frames(6);
        w.Mc.Stop();
        float atRelease = w.Mc.weapon_timer;
        // The flag falls at once while the sound plays on, so firing tells whether charge is
        // drained, not whether the serpent is still active.
        Assert.False(w.Mc.firing);
        Assert.True(MissionWorld.Firing(w.Tertiary));

        // Half of the one-second delay; the weapon must still be running.
        w.Frames(30);
        Assert.True(MissionWorld.Firing(w.Tertiary));
        Assert.True(w.Mc.weapon_timer > atRelease, "the charge grows again after the release");

        // The delayed stop counts game time.
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(3f);
        Assert.True(MissionWorld.Firing(w.Tertiary));
        w.Engine.Time.TimeScale = 1f;
        // Together with the 30 frames before the freeze this makes 61 frames, just over the one
        // second of game time.
        w.Frames(31);
        Assert.False(MissionWorld.Firing(w.Tertiary));
    }

    [Fact]
    public void Other_tertiary_weapons_stop_at_once()
    {
        var w = Armed(p => p.SetString("T_WEAPON_NAME", "high_energy_weapon"));
        w.Seconds(1f);
        w.Mc.Tertiery_weapon();
        w.Mc.Fire();
        w.Mc.Stop();
        // No frame runs between the release and this check, so a delayed stop would fail.
        Assert.False(MissionWorld.Firing(w.Tertiary));
    }

    [Fact]
    public void Switching_weapons_while_firing_stops_only_the_weapon_selected_at_release()
    {
        var w = Armed();
        w.Mc.Primary_weapon();
        w.Mc.Fire();
        // Selecting another weapon only changes which one Fire and Stop act on, so the primary's
        // sound goes on until the primary is selected again and released.
        w.Mc.Secondary_weapon();
        w.Mc.Fire();
        Assert.True(MissionWorld.Firing(w.Secondary));
        w.Mc.Stop();
        Assert.False(MissionWorld.Firing(w.Secondary));
        Assert.True(MissionWorld.Firing(w.Primary));

        w.Mc.Primary_weapon();
        w.Mc.Stop();
        Assert.False(MissionWorld.Firing(w.Primary));
    }

    [Fact]
    public void Two_hits_in_one_frame_give_one_destruction()
    {
        var w = Armed();
        // 1000 - 600 leaves 400. The second hit would give -200 but the bar stops at 0 and isdone
        // is set, which makes the third hit count for nothing.
        w.Mc.Health_damage(600);
        Assert.Equal(400f, w.Mc.life!.Value);
        Assert.Equal(0, w.Mc.dead_count);
        w.Mc.Health_damage(600);
        w.Mc.Health_damage(600);
        Assert.Equal(0f, w.Mc.life.Value);
        Assert.Equal(1, w.Mc.dead_count);
        Assert.True(w.Mc.isdone);
        Assert.True(w.PanelShown(2));
        Assert.False(w.PanelShown(0));
        Assert.False(w.PanelShown(3));
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void Damage_from_a_projectile_reaches_the_health_bar_through_the_damage_component()
    {
        var w = Armed();
        var dt = w.Mech.GetComponent<Death_task>()!;
        // The damage component on the mech passes the hit on to the controller: 1000 - 250 = 750.
        dt.Take_Damage(250);
        Assert.Equal(750f, w.Mc.life!.Value);
    }

    [Fact]
    public void The_third_destruction_fails_the_mission_without_a_revive()
    {
        var w = Armed();
        for (int death = 1; death <= 2; death++)
        {
            w.Mc.Health_damage(5000);
            Assert.Equal(death, w.Mc.dead_count);
            Assert.True(w.PanelShown(2));
            // With no health left, resuming acts as a revive and refills the bar, which also
            // readies the mech for the next death in the loop.
            w.Mc.Resume_game();
            Assert.False(w.PanelShown(2));
            Assert.Equal(1000f, w.Mc.life!.Value);
            Assert.Equal(1f, w.TimeScale);
            w.Frames(1);
        }
        w.Mc.Health_damage(5000);
        Assert.Equal(3, w.Mc.dead_count);
        Assert.True(w.PanelShown(3));
        Assert.False(w.PanelShown(2));
        Assert.False(w.PanelShown(0));
        Assert.Equal(0f, w.TimeScale);
        // Failing must not store a result for the mission.
        Assert.False(w.Prefs.HasInt("MISSION1"));
    }

    [Fact]
    public void Resume_from_pause_with_health_left_keeps_the_health()
    {
        var w = Armed(p => p.SetFloat("Sensitivity", 3f));
        w.Mc.Health_damage(300);
        w.Mc.Primary_weapon();
        w.Mc.Fire();
        w.Mc.Pause_game();
        Assert.True(w.PanelShown(1));
        Assert.False(w.PanelShown(0));
        Assert.Equal(0f, w.TimeScale);
        // Pausing stops the sound but not the weapon's emitters; nothing restarts the sound on resume.
        Assert.False(MissionWorld.Firing(w.Primary));

        // Changed during the pause, as a settings panel might do; resuming reads the store again
        // and hands on a tenth of it, so 4 becomes 0.4 for both body and weapon rotation.
        w.Prefs.SetFloat("Sensitivity", 4f);
        w.Mc.Resume_game();
        Assert.Equal(700f, w.Mc.life!.Value);
        Assert.False(w.PanelShown(1));
        Assert.True(w.PanelShown(0));
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(0.4f, w.Mc.player_behaviour!.sensetivity, 5);
        Assert.Equal(0.4f, w.Mc.player_behaviour.wep_rot!.seancevity, 5);
    }

    [Fact]
    public void SetMaxHealth_restores_the_bar_and_clears_the_death_latch()
    {
        var w = Armed();
        w.Mc.Health_damage(5000);
        w.Mc.SetMaxHealth();
        Assert.Equal(1000f, w.Mc.life!.Value);
        Assert.False(w.Mc.isdone);
        w.Mc.Health_damage(5000);
        // The refill clears isdone but not dead_count, so the next death is the second.
        Assert.Equal(2, w.Mc.dead_count);
    }

    [Fact]
    public void Zooming_in_twice_rescales_the_sensitivity_once_and_zooming_out_restores_it()
    {
        var w = Armed(p => p.SetFloat("Sensitivity", 2f));
        w.Mc.Zoom_positive();
        // The zoom flag makes the repeated call do nothing; a second division would store 2/9
        // instead of 2/3.
        w.Mc.Zoom_positive();
        Assert.Equal(40f, w.Mc.vcam!.FieldOfView);
        Assert.True(w.Mc.zoom);
        Assert.Equal(2f / 3f, w.Prefs.GetFloat("Sensitivity"), 5);
        // The working value is a tenth of the stored one: 2/3 becomes 2/30.
        Assert.Equal(2f / 30f, w.Mc.player_behaviour!.sensetivity, 5);
        Assert.Equal(2f / 30f, w.Mc.player_behaviour.wep_rot!.seancevity, 5);

        w.Mc.Zoom_negative();
        // Zooming out multiplies by three once; doing it again would store 6.
        w.Mc.Zoom_negative();
        Assert.Equal(80f, w.Mc.vcam.FieldOfView);
        Assert.False(w.Mc.zoom);
        Assert.Equal(2f, w.Prefs.GetFloat("Sensitivity"), 5);
        Assert.Equal(0.2f, w.Mc.player_behaviour.sensetivity, 5);
    }

    [Fact]
    public void Leaving_while_zoomed_in_leaves_a_third_of_the_sensitivity_stored()
    {
        var w = Armed(p => p.SetFloat("Sensitivity", 2f));
        w.Mc.Zoom_positive();
        w.Mc.MainMenu();
        // The scene change takes effect in the next frame, so ActiveIndex is read after it.
        w.Frames(1);
        Assert.Equal(0, w.Engine.Scenes.ActiveIndex);
        Assert.Equal(2f / 3f, w.Prefs.GetFloat("Sensitivity"), 5);
    }

    [Fact]
    public void MainMenu_sets_time_back_to_normal_and_loads_the_main_menu()
    {
        var w = Armed();
        // Death stops time first, so the check below shows that MainMenu itself starts it again,
        // before the scene changes.
        w.Mc.Health_damage(5000);
        Assert.Equal(0f, w.TimeScale);
        w.Mc.MainMenu();
        Assert.Equal(1f, w.TimeScale);
        w.Frames(1);
        Assert.Equal(0, w.Engine.Scenes.ActiveIndex);
        Assert.Null(w.Engine.FindWithTag("Player"));
        Assert.NotNull(w.Engine.FindFirst<Swipe_Menu>());
    }

    [Fact]
    public void Count_resume_lets_play_go_on_after_three_seconds_of_real_time()
    {
        var w = Armed();
        w.Mc.Pause_game();
        w.Mc.Count_resume();
        // Time is stopped, so only a count in real time can end; 2.9 seconds is just short of
        // three and the next 0.2 passes it.
        w.Seconds(2.9f);
        Assert.Equal(0f, w.TimeScale);
        w.Seconds(0.2f);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void The_shield_switches_with_its_controls()
    {
        var w = Armed();
        // The shield starts switched off.
        Assert.False(w.Mc.shield!.ActiveSelf);
        w.Mc.Enable_shield();
        Assert.True(w.Mc.shield.ActiveSelf);
        w.Mc.Disable_shield();
        Assert.False(w.Mc.shield.ActiveSelf);
    }

    [Fact]
    public void Mission_accomplished_shows_its_panel_and_stops_time_and_sound()
    {
        var w = Armed();
        w.Mc.Primary_weapon();
        w.Mc.Fire();
        // The primary is still firing here, so the panel has to silence it without a Stop.
        w.Mc.Mission_accomplished();
        Assert.True(w.PanelShown(4));
        Assert.False(w.PanelShown(0));
        Assert.Equal(0f, w.TimeScale);
        Assert.False(MissionWorld.Firing(w.Primary));
    }

    [Fact]
    public void The_hud_controls_reach_the_controller()
    {
        var w = Armed();
        var mc = w.Mc;
        var fire = w.Mech.Find("hud/hud_panel/fire")!.GetComponent<PointerActions>()!;
        // Controls name their operation as text, so the compiler won't notice a renamed method;
        // the checks below look each name up on its target.
        Assert.Equal("Fire", fire.OnDown[0].Operation);
        Assert.Same(w.Mech, fire.OnDown[0].Target);
        Assert.Equal("Stop", fire.OnUp[0].Operation);
        var names = new List<string>();
        var buttons = new List<Button>();
        // Inactive objects are included because the pause, revive and end panels are hidden at
        // this point and their buttons would be missed.
        w.Mech.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
            foreach (var a in b.OnClick)
            {
                // The controller's operations are called on the mech itself; the panels' own helpers on theirs.
                if (a.Component == nameof(Mech_Controller)) Assert.Same(w.Mech, a.Target);
                var target = a.Target!.Components.FirstOrDefault(c => c.GetType().Name == a.Component);
                Assert.NotNull(target);
                // No argument: an operation without parameters; a written argument: one of one parameter.
                int parameters = a.Argument == null ? 0 : 1;
                // Both name and parameter count must match, so adding a parameter to an operation
                // also breaks its button here.
                Assert.Contains(target!.GetType().GetMethods(), m => m.Name == a.Operation && m.GetParameters().Length == parameters);
                names.Add(a.Operation);
            }
        foreach (var op in new[] { "Primary_weapon", "Secondary_weapon", "Tertiery_weapon", "Enable_shield", "Zoom_positive", "Zoom_negative", "Pause_game", "Resume_after_count", "MainMenu", "Unlock", "Show_Ad" })
            Assert.Contains(op, names);
        Assert.Same(mc, w.Mech.GetComponent<Mech_Controller>());
    }
}
