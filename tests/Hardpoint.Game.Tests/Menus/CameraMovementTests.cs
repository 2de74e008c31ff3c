/*
 * Drives the hangar camera through Reset_things, Next, Prv and Select_button and checks what they
 * change: the stored names, the models shown and the camera's glide. Select_button leads from the
 * mech to the primary, secondary and tertiary weapon and then to the mission briefing, while Next
 * and Prv move the cursor of the current step. Choices take effect at the call, but the camera
 * moves only when frames run. Each test builds its own HangarRig and begins with Reset_things.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

/// <summary>
/// Both lists the tests index are grouped in threes. weapons_positions holds three placements per
/// mech, so the tertiary one is 3 * mech + 2: 2 for leon, 5 for jaguar, 8 for eagle.
/// r.Weapons(mech) holds that mech's models, with 0 to 2 primary, 3 to 5 secondary and 6 onwards
/// tertiary.
/// </summary>
public class CameraMovementTests
{
    [Theory]
    [InlineData(0, "leon")]
    [InlineData(1, "jaguar")]
    [InlineData(2, "eagle")]
    public void Confirming_every_step_without_browsing_stores_the_first_candidates_as_each_slot_opens(int nexts, string mech)
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        for (int i = 0; i < nexts; i++) r.Cam.Next();
        Assert.Equal(mech, r.Key(Pref_keys.MECH_NAME));
        // The key of a slot is still empty before its step opens; Select_button both opens the
        // slot and stores its first candidate.
        Assert.Equal("", r.Key(Pref_keys.P_WEAPON_NAME));
        r.Cam.Select_button();
        Assert.Equal("sf_high_energy", r.Key(Pref_keys.P_WEAPON_NAME));
        Assert.Equal("", r.Key(Pref_keys.S_WEAPON_NAME));
        r.Cam.Select_button();
        Assert.Equal("heavy_weapon", r.Key(Pref_keys.S_WEAPON_NAME));
        Assert.Equal("", r.Key(Pref_keys.T_WEAPON_NAME));
        r.Cam.Select_button();
        Assert.Equal("serpent", r.Key(Pref_keys.T_WEAPON_NAME));
        Assert.Equal(mech, r.Key(Pref_keys.MECH_NAME));
        // The camera heads for the tertiary placement of the mech in view.
        Assert.Same(r.Cam.weapons_positions[3 * nexts + 2], r.Cam.wep_destination);
    }

    [Fact]
    public void Reset_goes_back_to_leon_keeps_the_weapon_keys_and_models_and_glides_back()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        r.Cam.Next();
        r.Cam.Select_button();
        r.Cam.Next();          // minigun
        r.Cam.Select_button(); // heavy_weapon
        r.World.Frames(60);
        // A copy taken before the reset, as jaguar's models must be exactly the same afterwards.
        var shown = r.Weapons(1).Select(w => w!.ActiveSelf).ToArray();
        var before = Vector3.Distance(r.Camera.Position, r.Cam.tgt_01!.Position);

        r.Cam.Reset_things();
        Assert.Equal("leon", r.Key(Pref_keys.MECH_NAME));
        Assert.Equal("minigun", r.Key(Pref_keys.P_WEAPON_NAME));
        Assert.Equal("heavy_weapon", r.Key(Pref_keys.S_WEAPON_NAME));
        Assert.Equal(shown, r.Weapons(1).Select(w => w!.ActiveSelf).ToArray());
        Assert.Equal(0, r.Cam.component);
        r.World.Frames(10);
        // At speed 4 and 60 frames a second each frame leaves 14/15 of the way, so about half
        // remains after 10 frames, well below the 0.7 asked for.
        Assert.True(Vector3.Distance(r.Camera.Position, r.Cam.tgt_01.Position) < before * 0.7f);
    }

    [Fact]
    public void The_mech_cursor_runs_past_the_end_without_changing_the_mech_and_comes_back()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        for (int i = 0; i < 3; i++) r.Cam.Next();
        // The mechs have indices 0 to 2, so 3 lies past the end: the cursor moves there, but name
        // and destination stay with eagle.
        Assert.Equal(3, r.Cam.i);
        Assert.Equal("eagle", r.Key(Pref_keys.MECH_NAME));
        Assert.Same(r.Cam.tgt_03, r.Cam.destination);
        // The key is blanked so that the last assertion proves Prv stored the name again, not that
        // the old one survived.
        r.Prefs.SetString(Pref_keys.MECH_NAME, "");
        r.Cam.Prv();
        Assert.Equal(2, r.Cam.i);
        Assert.Equal("eagle", r.Key(Pref_keys.MECH_NAME));
    }

    /// <summary>
    /// Each row gives an index just outside the slot, the nearest valid index and the weapon there.
    /// The sign of the first sets the direction of travel.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "electric_weapon")]
    [InlineData(-1, 0, "sf_high_energy")]
    public void A_weapon_index_outside_the_slot_selects_nothing_and_coming_back_selects_again(int outside, int last, string lastName)
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        r.Cam.Select_button();
        int step = outside > 0 ? 1 : -1;
        while (r.Cam.Weapon_index != last) r.Cam.Next();
        // For the upper row the loop above has stepped to index 2; for the lower row the index is
        // already 0.
        var weapons = r.Weapons(0);
        Assert.True(weapons[last]!.ActiveSelf);
        while (r.Cam.Weapon_index != outside) { if (step > 0) r.Cam.Next(); else r.Cam.Prv(); }
        Assert.Equal(lastName, r.Key(Pref_keys.P_WEAPON_NAME));
        Assert.True(weapons[last]!.ActiveSelf);
        // Exactly one primary model may be visible, so leaving the range neither hides the last
        // one nor shows another.
        Assert.Equal(1, weapons.Take(3).Count(w => w!.ActiveSelf));
        if (step > 0) r.Cam.Prv(); else r.Cam.Next();
        Assert.Equal(last, r.Cam.Weapon_index);
        // With the key blanked, one more step out and back (2, 3, 2 in the upper row) must write
        // the name again.
        r.Prefs.SetString(Pref_keys.P_WEAPON_NAME, "");
        if (step > 0) r.Cam.Next(); else r.Cam.Prv();
        if (step > 0) r.Cam.Prv(); else r.Cam.Next();
        Assert.Equal(lastName, r.Key(Pref_keys.P_WEAPON_NAME));
    }

    [Fact]
    public void A_display_step_shows_one_of_its_group_and_leaves_the_other_slots_alone()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        r.Cam.Select_button();
        r.Cam.Next();
        var w = r.Weapons(0);
        // Next moved the primary slot from index 0 to 1. The other two slots still show their
        // first models, at 3 and 6.
        Assert.Equal(new[] { false, true, false }, w.Take(3).Select(o => o!.ActiveSelf));
        Assert.True(w[3]!.ActiveSelf);
        Assert.True(w[6]!.ActiveSelf);
    }

    [Fact]
    public void The_fourth_select_shows_the_briefing_of_the_selected_mission_and_later_ones_show_it_again()
    {
        var r = new HangarRig();
        r.Holder.mission_number = 3;
        r.Cam.Reset_things();
        for (int i = 0; i < 3; i++) r.Cam.Select_button();
        // Three selects have only opened the three weapon slots, so no briefing may be visible
        // yet.
        Assert.All(r.Holder.objectives, b => Assert.False(b!.ActiveSelf));
        r.Cam.Select_button();
        Assert.True(r.Holder.objectives[3]!.ActiveSelf);
        Assert.Equal(1, r.Holder.objectives.Count(b => b!.ActiveSelf));
        // Hidden by hand, so that the fifth select has to switch it on again to pass.
        r.Holder.objectives[3]!.SetActive(false);
        r.Cam.Select_button();
        Assert.True(r.Holder.objectives[3]!.ActiveSelf);
    }

    [Fact]
    public void After_arriving_at_one_mech_the_camera_glides_on_to_the_next_one_applied()
    {
        var r = new HangarRig();
        // At this speed the fraction per frame exceeds one and the camera arrives within a single
        // frame, which sets the arrival flag before the second glide begins.
        r.Cam.speed = 100f;
        r.Cam.Reset_things();
        r.World.Frames(1);
        Assert.True(r.Cam.Mech_position_is_done);
        Assert.Equal(r.Cam.tgt_01!.Position, r.Camera.Position);
        r.Cam.speed = 4f;
        r.Cam.Next();
        // At speed 4, eight seconds leave practically nothing of the way, so X must agree to three
        // decimals.
        r.World.Seconds(8f);
        Assert.Equal(r.Cam.tgt_02!.Position.X, r.Camera.Position.X, 3);
    }

    [Fact]
    public void With_the_time_scale_at_zero_the_camera_does_not_move()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        r.Cam.Next();
        r.Engine.Time.TimeScale = 0f;
        var p = r.Camera.Position;
        r.World.Frames(30);
        Assert.Equal(p, r.Camera.Position);
        r.Engine.Time.TimeScale = 1f;
        // Moving again after one frame shows that the glide was only held up and its destination
        // kept.
        r.World.Frames(1);
        Assert.NotEqual(p, r.Camera.Position);
    }

    [Fact]
    public void A_glide_fraction_of_one_or_more_arrives_in_a_single_frame()
    {
        var r = new HangarRig();
        r.Cam.speed = 100f;
        r.Cam.Reset_things();
        r.Cam.Next();
        r.World.Frames(1);
        Assert.Equal(r.Cam.tgt_02!.Position, r.Camera.Position);
        Assert.True(r.Cam.Mech_position_is_done);
        r.Cam.Select_button();
        r.World.Frames(1);
        // Index 3 is the primary placement of jaguar, the mech reached by the single Next: 3 * 1 +
        // 0.
        Assert.Equal(r.Cam.weapons_positions[3]!.Position, r.Camera.Position);
        Assert.True(r.Cam.weapon_position_is_done);
        Assert.True(r.Cam.weapon_rotation_is_done);
    }

    [Fact]
    public void A_slow_glide_covers_the_same_fraction_of_the_remaining_way_each_frame()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        var target = r.Cam.tgt_01!.Position;
        float d0 = Vector3.Distance(r.Camera.Position, target);
        r.World.Frames(1);
        float d1 = Vector3.Distance(r.Camera.Position, target);
        r.World.Frames(1);
        float d2 = Vector3.Distance(r.Camera.Position, target);
        // The fraction is speed times step, 4/60 or about 0.067. The distance shrinks to 0.933 of
        // d0 after one frame and to 0.871 after two, so it approaches the target without reaching
        // it in these frames.
        float f = 4f * TestWorld.Step;
        Assert.Equal(d0 * (1 - f), d1, 3);
        Assert.Equal(d1 * (1 - f), d2, 3);
        Assert.False(r.Cam.Mech_position_is_done);
    }

    [Fact]
    public void Snapping_the_rotation_during_a_weapon_step_takes_tgt_01_and_the_glide_turns_back()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        r.Cam.Next();
        r.Cam.Select_button();
        r.World.Frames(5);
        r.Cam.Mech_position_bool();
        // The rotation of tgt_01 is taken although jaguar is in view and a weapon step is open.
        // The next frame already turns away from it, so the snap does not last.
        Assert.Equal(r.Cam.tgt_01!.Rotation, r.Camera.Transform.Rotation);
        r.World.Frames(1);
        Assert.NotEqual(r.Cam.tgt_01.Rotation, r.Camera.Transform.Rotation);
    }

    [Fact]
    public void A_candidate_takes_the_placement_of_the_mech_in_its_name_and_the_models_of_the_mech_in_view()
    {
        var r = new HangarRig();
        r.Cam.Reset_things();
        // Called directly, without opening a weapon step, while leon is in view. The placement is
        // 7, or 3 * 2 + 1, in the third mech's group, but the model switched on is number 4 of
        // leon's own, and the third mech's stays hidden.
        r.Cam.B2_wep_s1();
        Assert.Same(r.Cam.weapons_positions[7], r.Cam.wep_destination);
        Assert.Equal("rc_launcher", r.Key(Pref_keys.S_WEAPON_NAME));
        Assert.True(r.Weapons(0)[4]!.ActiveSelf);
        Assert.False(r.Weapons(2)[4]!.ActiveSelf);
    }
}
