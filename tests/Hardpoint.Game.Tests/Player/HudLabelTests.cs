/*
 * Runs missions and reads the HUD's Text components to check that their wording and style follow
 * the game state. Mission1 starts the first mission and Label finds a text by its path below the
 * mech. The tests then drive the mech or mission controller directly, run frames so the HUD can
 * catch up, and compare the text.
 */
using Hardpoint.Game.Tests.Mission;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

/// <summary>The HUD says what it shows: weapon names, read-out labels, the objective, revives left, the shield.</summary>
public class HudLabelTests
{
    private static MissionWorld Mission1()
    {
        var m = new MissionWorld(p => p.SetFloat(Pref_keys.Sensitivity, 2f), scene: "mission1");
        m.Frames(5);
        return m;
    }

    private static Text Label(MissionWorld m, string path) => m.Mech.Find(path)!.GetComponent<Text>()!;

    [Theory]
    [InlineData("", "", "", "1  MINIGUN", "2  ROCKETS", "3  PLASMA")]
    [InlineData("electric_weapon", "quantum_weapon", "serpent", "1  ELECTRIC", "2  QUANTUM", "3  SERPENT")]
    public void Slot_buttons_and_read_outs_name_the_mounted_weapons(string p, string s, string t, string one, string two, string three)
    {
        var m = new MissionWorld(prefs =>
        {
            // An empty argument stores nothing, so the first case shows the names of the default
            // loadout.
            if (p.Length > 0) prefs.SetString(Pref_keys.P_WEAPON_NAME, p);
            if (s.Length > 0) prefs.SetString(Pref_keys.S_WEAPON_NAME, s);
            if (t.Length > 0) prefs.SetString(Pref_keys.T_WEAPON_NAME, t);
        });
        m.Frames(3);
        Assert.Equal(one, Label(m, "hud/hud_panel/select_primary").Value);
        Assert.Equal(two, Label(m, "hud/hud_panel/select_secondary").Value);
        Assert.Equal(three, Label(m, "hud/hud_panel/select_tertiary").Value);
        // The slice drops the slot digit and two spaces, so "2  ROCKETS" gives "ROCKETS SHOTS".
        Assert.Equal(two[3..] + " SHOTS", Label(m, "hud/hud_panel/secondary_label").Value);
        Assert.Equal(three[3..] + " CHARGE", Label(m, "hud/hud_panel/tertiary_label").Value);
    }

    [Fact]
    public void The_firing_weapon_is_marked_on_its_slot_button()
    {
        var m = Mission1();
        m.Arm();
        var primary = Label(m, "hud/hud_panel/select_primary");
        var secondary = Label(m, "hud/hud_panel/select_secondary");
        m.Mc.Primary_weapon();
        m.Mc.Fire();
        m.Frames(1);
        Assert.True(primary.Bold);
        // The secondary button is not firing, so its colour serves as the unmarked one: different
        // during fire, equal again after Stop.
        Assert.NotEqual(secondary.Color, primary.Color);
        m.Mc.Stop();
        m.Frames(1);
        Assert.False(primary.Bold);
        Assert.Equal(secondary.Color, primary.Color);
    }

    [Fact]
    public void The_objective_line_follows_the_mission()
    {
        var m = Mission1();
        var line = Label(m, "hud/hud_panel/objective");
        Assert.Equal("Hold the relay outpost", line.Value);
        m.Gm.Exit();
        m.Frames(2);
        Assert.Equal("Destroy the marked targets 0/3", line.Value);
        // Exit has ended the first objective, so the counter is taken from objectives[1], the one
        // now shown. Each Ob_count call stands for one destroyed target.
        m.Gm.objectives[1]!.GetComponentInChildren<Ob_counter>()!.Ob_count();
        m.Frames(1);
        Assert.Equal("Destroy the marked targets 1/3", line.Value);
        var counter = m.Gm.objectives[1]!.GetComponentInChildren<Ob_counter>()!;
        counter.Ob_count();
        counter.Ob_count();                 // the third target completes the objective
        m.Frames(2);
        Assert.Equal("Reach the extraction pad", line.Value);
    }

    [Fact]
    public void The_revive_panel_counts_the_revives_left_and_the_shield_button_shows_it_is_up()
    {
        var m = Mission1();
        var revives = Label(m, "hud/revive_panel/revives_left");
        // Damage far above the mech's health brings up the revive panel at once. Resume_game must
        // close it before the second blow, which also checks the singular wording for one revive.
        m.Mc.Health_damage(100000);
        m.Frames(1);
        Assert.Equal("2 revives left", revives.Value);
        m.Mc.Resume_game();
        m.Frames(2);
        m.Mc.Health_damage(100000);
        m.Frames(1);
        Assert.Equal("1 revive left", revives.Value);
        m.Mc.Resume_game();
        m.Frames(2);

        var shield = Label(m, "hud/hud_panel/shield_button");
        Assert.Equal("SHIELD", shield.Value);
        m.Mc.Enable_shield();
        m.Frames(1);
        Assert.Equal("SHIELD UP 5", shield.Value);
        m.Seconds(2.5f);
        // The number is the time left rounded up: just under 2.5 of the 5 seconds remain here,
        // which shows as 3. Three seconds later the time has run out and the plain label is back.
        Assert.Equal("SHIELD UP 3", shield.Value);
        m.Seconds(3f);
        Assert.Equal("SHIELD", shield.Value);
    }
}
