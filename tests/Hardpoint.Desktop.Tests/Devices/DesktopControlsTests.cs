/*
 * Runs mission 1 without a window and checks that DesktopControls turns device input into presses
 * on the mission's own stick, look field and buttons. Each test builds a Rig, changes keys or the
 * FakeDevices state, runs frames and then looks at the mission's objects. Before every frame the
 * rig samples the devices into the engine's input and then applies the controls. Results therefore
 * appear only after Frames or Tap has run, never straight after a device is changed.
 */
using System.Numerics;
using Hardpoint.Desktop.Devices;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

/// <summary>The desktop controls drive the test mission's on-screen controls headless, as a finger would.</summary>
public sealed class DesktopControlsTests
{
    private sealed class Rig
    {
        public readonly Engine Engine;
        public readonly FakeDevices Devices;
        public readonly DesktopControls Controls;
        public readonly HeadlessHost Host;

        /// <summary>Mission 1 with mouse look stored on or off (off: the mouse starts as a plain pointer).</summary>
        public Rig(bool mouseLook = false)
        {
            var options = GameSetup.Options(null, 7);
            // Keeps the engine's log out of the test output.
            options.LogOutput = null;
            Engine = GameSetup.CreateEngine(options);
            Engine.Prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
            // Stored before the scene loads and the controls are built, so that the mission starts
            // with this choice instead of changing to it midway.
            Control_bindings.Set_mouse_look(Engine.Prefs, mouseLook);
            Engine.Scenes.LoadSceneNow(1);
            Devices = new FakeDevices(Engine);
            Controls = new DesktopControls(Engine, Devices);
            // Sample has to come first: it writes this frame's mouse, buttons and queued keys into
            // the input that the controls work from. Swapped, Apply would act on the frame before.
            Host = new HeadlessHost(Engine) { BeforeFrame = _ => { Devices.Sample(); Controls.Apply(); } };
            // Lets the mission run for a while, so tests start from a settled scene with the
            // stored mouse look already in effect.
            Frames(30);
        }

        public Mech_Controller Mech => Engine.FindFirst<Mech_Controller>()!;

        /// <summary>The primary weapon (selected by the test) is firing: its firing sound plays.</summary>
        public bool PrimaryFiring => Mech.weapon_control[0]?.sound?.IsPlaying == true;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Host.RunFrame();
        }

        /// <summary>Holds the keys for one frame, then lets them go for one.</summary>
        public void Tap(params Key[] keys)
        {
            // These keys go straight into the engine's input and skip the press queue, so each
            // must stay down over a whole frame to be seen. The second frame shows the release,
            // which lets the next tap of the same key count as a new press.
            foreach (var k in keys) Engine.Input.SetKey(k, true);
            Frames(1);
            foreach (var k in keys) Engine.Input.SetKey(k, false);
            Frames(1);
        }
    }

    [Fact]
    public void Walk_keys_deflect_the_on_screen_stick_and_release_it()
    {
        var rig = new Rig();
        var stick = rig.Engine.FindFirst<Joystick>()!;
        rig.Engine.Input.SetKey(Key.W, true);
        rig.Engine.Input.SetKey(Key.D, true);
        rig.Frames(2);
        // Two keys share a stick of length 1, so each axis reaches about 0.707 and not 1.
        Assert.True(stick.Vertical > 0.7f && stick.Horizontal > 0.7f);
        rig.Engine.Input.SetKey(Key.W, false);
        rig.Engine.Input.SetKey(Key.D, false);
        rig.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Number_keys_select_the_weapon_slots_through_the_selector_buttons()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        // The order 1, 3, 2 asks for a different weapon each time, so no check can pass on the
        // choice left by the tap before. Slots count from 1 and weapon_control from 0.
        rig.Tap(Key.Alpha1);
        Assert.Same(mech.weapon_control[0], mech.active_weapon_control);
        rig.Tap(Key.Alpha3);
        Assert.Same(mech.weapon_control[2], mech.active_weapon_control);
        rig.Tap(Key.Alpha2);
        Assert.Same(mech.weapon_control[1], mech.active_weapon_control);
    }

    [Fact]
    public void Space_raises_the_shield_and_the_right_button_zooms_while_held()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        Assert.False(mech.shield!.ActiveSelf);
        rig.Tap(Key.Space);
        // Tap has already run the frame with the key released, so the shield must stay up without
        // Space being held.
        Assert.True(mech.shield.ActiveSelf);

        Assert.False(mech.zoom);
        rig.Devices.RightButton = true;
        rig.Frames(2);
        Assert.True(mech.zoom);
        // The camera's field of view must equal zoom_p while zoomed and zoom_n otherwise, so the
        // zoom flag and the picture are checked together.
        Assert.Equal(mech.zoom_p, mech.vcam!.FieldOfView);
        rig.Devices.RightButton = false;
        rig.Frames(2);
        Assert.False(mech.zoom);
        Assert.Equal(mech.zoom_n, mech.vcam.FieldOfView);
    }

    [Fact]
    public void Escape_pauses_and_resumes_through_the_pause_and_resume_buttons()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        rig.Tap(Key.Escape);
        // A time scale of 0 is what stops the game; 1 is normal play.
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(mech.canvas[Mech_Controller.Pause_panel]!.ActiveSelf);
        rig.Tap(Key.Escape);
        // The resume button counts 3, 2, 1 over the paused game first.
        Assert.False(mech.canvas[Mech_Controller.Pause_panel]!.ActiveSelf);
        Assert.True(mech.resume_timer!.Object.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        // At 60 frames a second the three counts take about 180 frames, and five more leave a
        // margin. The time scale is still 0 meanwhile, so the countdown has to run on time that
        // the pause doesn't stop.
        rig.Frames(185);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(mech.resume_timer.Object.ActiveSelf);
    }

    [Fact]
    public void Captured_mouse_turns_through_the_look_field_and_the_left_button_fires_through_the_fire_control()
    {
        var rig = new Rig();
        var field = rig.Engine.FindFirst<Fixed_touch_field>()!;
        // PrimaryFiring listens to the sound of weapon slot 0 only, so that weapon has to be
        // selected before a shot can be seen.
        rig.Tap(Key.Alpha1);
        rig.Tap(Key.Tab);
        Assert.True(rig.Devices.MouseCaptured);
        Assert.True(rig.Controls.LookHeld);
        // The field is pressed although no button is down: while the mouse is captured, the
        // controls keep a virtual finger on it.
        Assert.True(field.Pressed);

        rig.Devices.MouseMotion = new Vector2(25f, -4f);
        rig.Frames(1);
        Assert.Equal(new Vector2(25f, -4f), field.TouchDist);
        // Sampling clears the motion after using it, so a frame without new motion must report
        // zero instead of repeating the last turn.
        rig.Frames(1);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        rig.Devices.LeftButton = true;
        rig.Frames(1);
        Assert.True(rig.PrimaryFiring);
        Assert.True(rig.Controls.FireHeld);
        // Aiming goes on while the fire control is held, without a jump at the press.
        rig.Devices.MouseMotion = new Vector2(-10f, 0f);
        rig.Frames(1);
        Assert.Equal(new Vector2(-10f, 0f), field.TouchDist);

        rig.Devices.LeftButton = false;
        rig.Frames(1);
        Assert.False(rig.PrimaryFiring);
        // One more frame after the release: the field is still held, and letting go of the fire
        // control has added no motion of its own.
        rig.Frames(1);
        Assert.True(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        // The second Tab ends mouse look and must also lift the virtual finger, or the field would
        // stay pressed with a free cursor.
        rig.Tap(Key.Tab);
        Assert.False(rig.Devices.MouseCaptured);
        Assert.False(field.Pressed);
    }

    [Fact]
    public void Without_capture_the_left_button_is_an_ordinary_pointer()
    {
        var rig = new Rig();
        rig.Tap(Key.Alpha1);
        // Over empty sky the press fires nothing.
        rig.Devices.Cursor = new Vector2(640f, 500f);
        rig.Devices.LeftButton = true;
        rig.Frames(2);
        Assert.False(rig.PrimaryFiring);
        // The button has to come up before the cursor moves to the fire control; otherwise the
        // next step would be a drag onto it and not a new press.
        rig.Devices.LeftButton = false;
        rig.Frames(1);
        // Over the fire button it is the button's own press.
        var fire = rig.Controls.Hud.Fire!;
        // The position comes from the control's own rectangle, so the test holds wherever the
        // layout puts the button.
        rig.Devices.Cursor = fire.GetComponent<UiRect>()!.ScreenRect.Center;
        rig.Devices.LeftButton = true;
        rig.Frames(1);
        Assert.True(rig.PrimaryFiring);
        rig.Devices.LeftButton = false;
        rig.Frames(1);
        Assert.False(rig.PrimaryFiring);
    }

    [Fact]
    public void Pausing_releases_the_captured_mouse_and_resuming_takes_it_back()
    {
        var rig = new Rig();
        rig.Tap(Key.Tab);
        rig.Tap(Key.Escape);
        Assert.False(rig.Devices.MouseCaptured);
        Assert.False(rig.Controls.LookHeld);
        rig.Tap(Key.Escape);
        // Waits out the resume countdown before checking that the mouse is captured and the look
        // field held again.
        rig.Frames(185);
        Assert.True(rig.Devices.MouseCaptured);
        Assert.True(rig.Controls.LookHeld);
    }

    [Fact]
    public void A_gamepad_walks_aims_and_fires_through_the_same_controls()
    {
        var rig = new Rig();
        var field = rig.Engine.FindFirst<Fixed_touch_field>()!;
        var stick = rig.Engine.FindFirst<Joystick>()!;
        var mech = rig.Mech;
        rig.Tap(Key.Alpha1);
        // The pad's state counts only while it is reported as connected.
        rig.Devices.PadConnected = true;
        rig.Devices.Pad = new GamepadState { Move = new Vector2(0f, 1f), Look = new Vector2(1f, 0f) };
        rig.Frames(3);
        Assert.True(stick.Vertical > 0.9f);
        Assert.True(field.Pressed);
        // Only the direction is checked, as the distance per frame depends on the stick's turning
        // speed.
        Assert.True(field.TouchDist.X > 0f);

        // A whole new state replaces the old one, so both sticks return to the centre in the same
        // frame as fire goes down.
        rig.Devices.Pad = new GamepadState { Fire = true };
        rig.Frames(1);
        Assert.True(rig.PrimaryFiring);
        // Letting go of fire and picking the third slot fall in one frame; the old weapon must
        // stop and the new one must be selected.
        rig.Devices.Pad = new GamepadState { Tertiary = true };
        rig.Frames(1);
        Assert.False(rig.PrimaryFiring);
        Assert.Same(mech.weapon_control[2], mech.active_weapon_control);
    }

    [Fact]
    public void Key_taps_shorter_than_a_frame_all_count()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        for (int i = 0; i < 20; i++)
        {
            // Even rounds ask for slot 1 and odd rounds for slot 3, so every tap has to change the
            // weapon and a single lost one fails its round.
            var key = i % 2 == 0 ? Key.Alpha1 : Key.Alpha3;
            // Press and release are both reported before the next sample. Reading only the key's
            // final state would show it as up and miss the tap; the queue is what keeps it.
            rig.Devices.QuickTap(key);
            rig.Frames(2);
            Assert.Same(mech.weapon_control[i % 2 == 0 ? 0 : 2], mech.active_weapon_control);
        }
        // Taps of the same key faster than the frames come one frame apart: both shields count.
        rig.Devices.QuickTap(Key.Space);
        // Taps of different keys need not wait for each other: the single frame below must bring
        // both the shield and the weapon change.
        rig.Devices.QuickTap(Key.Alpha1);
        rig.Frames(1);
        Assert.True(mech.shield!.ActiveSelf);
        Assert.Same(mech.weapon_control[0], mech.active_weapon_control);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_all_fire_in_mouse_look()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        // Each shot takes one from this counter, so 20 clicks must bring 30 down to exactly 10. A
        // lost click would leave more, a doubled one less.
        mech.secondary_fire_counter = 30;
        rig.Tap(Key.Tab);
        Assert.True(rig.Devices.MouseCaptured);
        for (int i = 0; i < 20; i++)
        {
            rig.Devices.QuickClick();
            rig.Frames(2);
        }
        Assert.Equal(10, mech.secondary_fire_counter);
        // The last release must have arrived too, or the weapon would go on being held.
        Assert.False(rig.Controls.FireHeld);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_all_reach_the_on_screen_buttons()
    {
        var rig = new Rig();
        var mech = rig.Mech;
        var first = rig.Controls.Hud.Primary!.GetComponent<UiRect>()!.ScreenRect.Center;
        var third = rig.Controls.Hud.Tertiary!.GetComponent<UiRect>()!.ScreenRect.Center;
        for (int i = 0; i < 20; i++)
        {
            // The target alternates between the first and third selector, so each click must
            // change the weapon to pass. The mouse is not captured here, so the click lands where
            // the cursor is.
            rig.Devices.Cursor = i % 2 == 0 ? first : third;
            rig.Devices.QuickClick();
            rig.Frames(2);
            Assert.Same(mech.weapon_control[i % 2 == 0 ? 0 : 2], mech.active_weapon_control);
        }
    }

    [Fact]
    public void The_first_resume_click_after_the_on_screen_pause_button_resumes()
    {
        var rig = new Rig();
        // Repeated because the state left by one pause and resume could swallow the first click of
        // the next.
        for (int round = 0; round < 3; round++)
        {
            rig.Devices.Cursor = rig.Controls.Hud.Pause!.GetComponent<UiRect>()!.ScreenRect.Center;
            rig.Devices.QuickClick();
            rig.Frames(3);
            Assert.Equal(0f, rig.Engine.Time.TimeScale);
            var pausePanel = rig.Mech.canvas[Mech_Controller.Pause_panel]!;
            // Looked up after the pause has taken effect, when the resume button is on screen. The
            // frame that follows moves the cursor there before the click, so that the move and the
            // press don't fall together.
            rig.Devices.Cursor = rig.Controls.Hud.Resume!.GetComponent<UiRect>()!.ScreenRect.Center;
            rig.Frames(1);
            rig.Devices.QuickClick();
            rig.Frames(2);
            Assert.False(pausePanel.ActiveSelf);
            rig.Frames(200);    // the resume countdown
            Assert.Equal(1f, rig.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void A_mission_starts_in_mouse_look_and_the_tab_choice_is_remembered()
    {
        var rig = new Rig(mouseLook: true);
        // No Tab has been pressed: the stored choice alone captures the mouse.
        Assert.True(rig.Devices.MouseCaptured);
        Assert.True(rig.Controls.LookHeld);
        rig.Tap(Key.Tab);
        Assert.False(rig.Devices.MouseCaptured);
        // Tab must change the stored preference as well as the capture, since the preference
        // decides what happens after a pause or at the next start.
        Assert.False(Control_bindings.Mouse_look(rig.Engine.Prefs));
        // Off stays off through a pause.
        rig.Tap(Key.Escape);
        rig.Tap(Key.Escape);
        rig.Frames(200);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Devices.MouseCaptured);
        rig.Tap(Key.Tab);
        Assert.True(rig.Devices.MouseCaptured);
        Assert.True(Control_bindings.Mouse_look(rig.Engine.Prefs));
    }

    [Fact]
    public void Ten_pauses_and_ten_revives_in_mouse_look_never_turn_the_view()
    {
        var rig = new Rig(mouseLook: true);
        var body = rig.Engine.FindFirst<Player_behaviour>()!;
        var mount = rig.Engine.FindFirst<Weapon_rotation>()!;
        // Turns the view away from its starting angle of 180 first, so that a view wrongly reset
        // to the start would show up in the comparisons below.
        rig.Devices.MouseMotion = new Vector2(30f, 5f);
        rig.Frames(3);
        float yaw = body.BodyAngleY, gun = mount.angley;
        Assert.NotEqual(180f, yaw);
        for (int i = 0; i < 20; i++)
        {
            // Even rounds pause and odd rounds die and revive, which makes ten of each in 20
            // rounds.
            bool revive = i % 2 == 1;
            // A mission allows two revives; the count is put back so that ten can be tried in one.
            if (revive) { rig.Mech.dead_count = 0; rig.Mech.Health_damage(100000); }
            else rig.Tap(Key.Escape);
            rig.Frames(1);
            Assert.False(rig.Devices.MouseCaptured);
            // The free cursor wanders over the panel meanwhile.
            rig.Devices.Cursor = new Vector2(100f + 40f * i, 600f - 20f * i);
            rig.Frames(3);
            // A revive is back in play within a few frames, while a resume first waits out its
            // countdown.
            if (revive) { rig.Mech.Resume_game(); rig.Frames(3); }
            else { rig.Tap(Key.Escape); rig.Frames(200); }
            Assert.True(rig.Devices.MouseCaptured);
            // Compared exactly: if the cursor's wandering, or the jump back to the captured
            // position, counted as motion, even a small turn would show.
            Assert.Equal(yaw, body.BodyAngleY);
            Assert.Equal(gun, mount.angley);
            // The mouse still aims afterwards.
            rig.Devices.MouseMotion = new Vector2(10f, 0f);
            rig.Frames(3);
            Assert.True(yaw != body.BodyAngleY, $"round {i}: look held {rig.Controls.LookHeld}, field pressed {rig.Engine.FindFirst<Fixed_touch_field>()!.Pressed}, captured {rig.Devices.MouseCaptured}, scale {rig.Engine.Time.TimeScale}");
            // The aim has just been moved on purpose, so the next round compares with the new
            // angles.
            yaw = body.BodyAngleY;
            gun = mount.angley;
        }
    }

    [Fact]
    public void Rebound_keys_and_the_mouse_look_factor_and_inversion_apply_in_play()
    {
        var rig = new Rig(mouseLook: true);
        var prefs = rig.Engine.Prefs;
        var mech = rig.Mech;
        Control_bindings.Set_key(prefs, Control_action.Primary, Key.Q);
        Control_bindings.Set_key(prefs, Control_action.Walk_forward, Key.I);
        Control_bindings.Set_mouse_look_factor(prefs, 2f);
        Control_bindings.Set_invert_look(prefs, true);
        // The setters above only write preferences; this call makes the running controls take them
        // up, so it has to follow them.
        rig.Controls.ReloadBindings();
        rig.Frames(1);

        rig.Tap(Key.Q);
        Assert.Same(mech.weapon_control[0], mech.active_weapon_control);
        rig.Tap(Key.Alpha1);     // no longer bound to anything
        // This key was not rebound, so changing other actions must leave it working.
        rig.Tap(Key.Alpha2);
        Assert.Same(mech.weapon_control[1], mech.active_weapon_control);

        var stick = rig.Engine.FindFirst<Joystick>()!;
        rig.Engine.Input.SetKey(Key.I, true);
        rig.Frames(2);
        Assert.True(stick.Vertical > 0.9f);
        rig.Engine.Input.SetKey(Key.I, false);
        rig.Frames(1);

        var field = rig.Engine.FindFirst<Fixed_touch_field>()!;
        rig.Devices.MouseMotion = new Vector2(10f, 4f);
        rig.Frames(1);
        // The factor 2 doubles both axes and the inversion flips only the vertical one: (10, 4)
        // becomes (20, -8).
        Assert.Equal(new Vector2(20f, -8f), field.TouchDist);
    }

    [Fact]
    public void The_controls_panel_lists_the_keys_as_bound_and_f1_brings_it_back()
    {
        var rig = new Rig();
        var panel = new Hardpoint.Desktop.Drawing.ControlsPanel(rig.Engine, rig.Controls, rig.Devices);
        // Replaces the rig's own handler, so sampling and applying are repeated here in the same
        // order. The panel updates last and sees this frame's keys.
        rig.Host.BeforeFrame = _ => { rig.Devices.Sample(); rig.Controls.Apply(); panel.Update(); };
        Assert.Contains("Space   shield", panel.Lines());
        Control_bindings.Set_key(rig.Engine.Prefs, Control_action.Shield, Key.G);
        Control_bindings.Set_pad(rig.Engine.Prefs, Control_action.Fire, 11);
        rig.Controls.ReloadBindings();
        rig.Frames(1);
        var lines = panel.Lines();
        Assert.Contains("G   shield", lines);
        Assert.Contains(lines, l => l.Contains("RB fire", StringComparison.Ordinal));

        // 600 frames are ten seconds at 60 frames a second.
        rig.Frames(60 * 10);                      // the start-of-mission showing has faded
        Assert.False(panel.Showing);
        rig.Tap(Key.F1);
        Assert.True(panel.Showing);
        rig.Frames(60 * 10);                      // brought back by F1 it stays
        Assert.True(panel.Showing);

        // The controls page covers it (and takes F1 as a key like any other); closed, the panel is back.
        var page = rig.Engine.FindFirst<Controls_page>()!;
        page.Open();
        rig.Frames(2);
        Assert.False(panel.Showing);
        rig.Tap(Key.F1);
        page.Close();
        rig.Frames(2);
        Assert.True(panel.Showing);

        // With the panel showing, the same key puts it away again.
        rig.Tap(Key.F1);
        Assert.False(panel.Showing);
    }
}
