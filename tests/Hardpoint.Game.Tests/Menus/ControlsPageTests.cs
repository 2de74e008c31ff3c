/*
 * Drives the controls page as a player would, with simulated mouse, key and gamepad input on a
 * mission world, and checks both the stored bindings and the texts shown. Each test starts by
 * pausing the mission and clicking through to the page. Clicking a row's key or pad text makes the
 * page listen, and the next matching input is stored in the preferences. Input is only noticed
 * when a frame runs, so presses and releases are each followed by a frame.
 */
using System.Numerics;
using Hardpoint.Game.Tests.Mission;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

/// <summary>The controls page, opened from the pause panel: rebinding by clicks and key or button presses.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// Aims at the centre of the object's screen rectangle, so the object needs a UiRect. Down and
    /// up get a frame each; with both set before one frame, the press would be overwritten and
    /// never seen.
    /// </summary>
    private static void Click(MissionWorld m, SceneObject o)
    {
        var p = o.GetComponent<UiRect>()!.ScreenRect.Center;
        m.Engine.Input.SetMouse(p, true);
        m.Frames(1);
        m.Engine.Input.SetMouse(p, false);
        m.Frames(1);
    }

    private static void Press(MissionWorld m, Key key)
    {
        m.Engine.Input.SetKey(key, true);
        m.Frames(1);
        m.Engine.Input.SetKey(key, false);
        m.Frames(1);
    }

    /// <summary>
    /// Returns a page that is already showing. The mission runs three frames before it is paused,
    /// and one more frame follows so the pause panel is up before its controls entry is clicked.
    /// </summary>
    private static (MissionWorld, Controls_page) Opened()
    {
        var m = new MissionWorld();
        m.Frames(3);
        m.Mc.Pause_game();
        m.Frames(1);
        var page = m.Engine.FindFirst<Controls_page>()!;
        Assert.False(page.Showing);
        Click(m, m.World.Obj("controls"));
        Assert.True(page.Showing);
        return (m, page);
    }

    /// <summary>
    /// Rows are named by the numeric value of the action, so renumbering the enum changes which row
    /// is found. The part is "key" or "pad".
    /// </summary>
    private static SceneObject Row(MissionWorld m, Control_action a, string part)
        => m.World.Obj("row_" + (int)a).Transform.Find(part)!.Object;

    [Theory]
    [InlineData(Control_action.Fire, Key.G)]
    [InlineData(Control_action.Pause, Key.P)]
    [InlineData(Control_action.Walk_forward, Key.Up)]
    public void A_clicked_key_waits_for_the_next_key_and_keeps_it(Control_action action, Key key)
    {
        var (m, page) = Opened();
        Click(m, Row(m, action, "key"));
        Assert.True(page.Listening);
        Press(m, key);
        Assert.False(page.Listening);
        Assert.Equal(key, Control_bindings.Key_of(m.Prefs, action));
        // The preference key ends in the action's name and the value is the key's name, so
        // renaming either enum member would orphan stored bindings.
        Assert.Equal(key.ToString(), m.Prefs.GetString(Control_bindings.Key_prefix + action));
        Assert.Equal(Control_bindings.Key_name(key), Row(m, action, "key").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Taking_a_key_another_action_has_swaps_them_and_esc_cancels_a_wait()
    {
        var (m, page) = Opened();
        Click(m, Row(m, Control_action.Shield, "key"));
        Press(m, Key.Alpha1);                          // the primary slot's key
        Assert.Equal(Key.Alpha1, Control_bindings.Key_of(m.Prefs, Control_action.Shield));
        // Shield held Space before, so the swap hands Space to the primary slot and no action is
        // left without a key.
        Assert.Equal(Key.Space, Control_bindings.Key_of(m.Prefs, Control_action.Primary));

        Click(m, Row(m, Control_action.Zoom, "key"));
        Press(m, Key.Escape);
        Assert.False(page.Listening);
        Assert.True(page.Showing);
        Assert.Equal(Control_bindings.Default_key(Control_action.Zoom), Control_bindings.Key_of(m.Prefs, Control_action.Zoom));
        Press(m, Key.Escape);                          // nothing waited for: Esc closes the page
        Assert.False(page.Showing);
        Assert.True(m.PanelShown(Mech_Controller.Pause_panel));
    }

    [Fact]
    public void A_clicked_pad_button_waits_for_the_next_gamepad_button()
    {
        var (m, page) = Opened();
        Click(m, Row(m, Control_action.Fire, "pad"));
        m.Engine.Input.SetKey(Key.W, true);            // keys do not bind a pad row
        m.Frames(1);
        m.Engine.Input.SetKey(Key.W, false);
        // The W press had a full frame in which to be taken, yet the page still waits; only the
        // pad button that follows ends the wait.
        Assert.True(page.Listening);
        m.Engine.Input.SetPadButton(11, true);
        m.Frames(1);
        m.Engine.Input.SetPadButton(11, false);
        m.Frames(1);
        Assert.Equal(11, Control_bindings.Pad_of(m.Prefs, Control_action.Fire));
        Assert.Equal("RB", Row(m, Control_action.Fire, "pad").GetComponent<Text>()!.Value);
        // RB belonged to nobody; the defaults of the others stay.
        Assert.Equal(Control_bindings.Default_pad(Control_action.Zoom), Control_bindings.Pad_of(m.Prefs, Control_action.Zoom));
    }

    [Fact]
    public void Mouse_look_speed_inversion_and_reset_to_defaults()
    {
        var (m, page) = Opened();
        float sensitivity = m.Prefs.GetFloat(Pref_keys.Sensitivity);
        var slider = m.World.Obj("slider").GetComponent<Slider>()!;
        var r = slider.GetComponent<UiRect>()!.ScreenRect;
        // A press three quarters along the slider.
        var p = new Vector2(r.X + r.Width * 0.75f, r.Y + r.Height * 0.5f);
        m.Engine.Input.SetMouse(p, true);
        m.Frames(1);
        m.Engine.Input.SetMouse(p, false);
        m.Frames(1);
        // The slider runs from 0.2 to 4, so three quarters along gives 0.2 + 3.8 * 0.75 = 3.05,
        // compared to one decimal.
        float expected = 0.2f + (4f - 0.2f) * 0.75f;
        Assert.Equal(expected, Control_bindings.Mouse_look_factor(m.Prefs), 1);
        // A factor of its own: the stored look sensitivity, which the menu resets, is left alone.
        Assert.Equal(sensitivity, m.Prefs.GetFloat(Pref_keys.Sensitivity));

        Assert.False(Control_bindings.Invert_look(m.Prefs));
        Click(m, m.World.Obj("invert"));
        Assert.True(Control_bindings.Invert_look(m.Prefs));
        Assert.EndsWith("ON", m.World.Obj("invert").GetComponent<Text>()!.Value);

        // One key and one pad button are changed directly in the store, so the reset has something
        // to undo in both kinds of binding as well as in the inversion and the look factor.
        Control_bindings.Set_key(m.Prefs, Control_action.Fire, Key.K);
        Control_bindings.Set_pad(m.Prefs, Control_action.Pause, 13);
        Click(m, m.World.Obj("reset"));
        Assert.False(Control_bindings.Invert_look(m.Prefs));
        Assert.Equal(1f, Control_bindings.Mouse_look_factor(m.Prefs));
        foreach (var a in Control_bindings.Actions)
        {
            Assert.Equal(Control_bindings.Default_key(a), Control_bindings.Key_of(m.Prefs, a));
            Assert.Equal(Control_bindings.Default_pad(a), Control_bindings.Pad_of(m.Prefs, a));
        }
        Assert.Equal("F", Row(m, Control_action.Fire, "key").GetComponent<Text>()!.Value);
        Click(m, m.World.Obj("back"));
        Assert.False(page.Showing);
    }
}
