using System.Numerics;
using Hardpoint.Game.Tests.Mission;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

/// <summary>
/// A pointer held on the HUD when a panel hides it (pause, destruction) is released with the HUD, so
/// resuming or reviving never turns the view and nothing stays pressed.
/// </summary>
public class HiddenControlReleaseTests
{
    public enum Hold { LookFinger, LookMouse, FireFinger }
    public enum Break { Pause, Revive }

    private static Vector2 Centre<T>(MissionWorld m) where T : Component
    {
        var c = m.Engine.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
        return c.GetComponent<UiRect>()!.ScreenRect.Center;
    }

    private static float View(MissionWorld m) => m.Mc.player_behaviour!.BodyAngleY;

    [Theory]
    [InlineData(Hold.LookFinger, Break.Pause)]
    [InlineData(Hold.LookMouse, Break.Pause)]
    [InlineData(Hold.FireFinger, Break.Pause)]
    [InlineData(Hold.LookFinger, Break.Revive)]
    [InlineData(Hold.LookMouse, Break.Revive)]
    [InlineData(Hold.FireFinger, Break.Revive)]
    public void A_pointer_lifted_behind_a_panel_leaves_nothing_pressed_and_the_view_still(Hold hold, Break how)
    {
        var m = new MissionWorld(p => p.SetFloat(Pref_keys.Sensitivity, 2f));
        m.Arm();
        m.Mc.Primary_weapon();
        m.Frames(5);
        var input = m.Engine.Input;
        var field = m.Engine.FindFirst<Fixed_touch_field>()!;
        var start = hold == Hold.FireFinger ? Centre<Fire_button_script>(m) : Centre<Fixed_touch_field>(m);
        if (hold == Hold.LookMouse) input.SetMouse(start, true);
        else input.SetTouch(0, start);
        m.Frames(1);
        // A short drag that turns the view, as play would.
        var moved = start + new Vector2(-40f, 10f);
        if (hold == Hold.LookMouse) input.SetMouse(moved, true);
        else input.SetTouch(0, moved);
        m.Frames(2);   // the body may read the field's drag one frame late
        Assert.True(field.Pressed);
        if (hold == Hold.FireFinger) Assert.True(MissionWorld.Firing(m.Primary));
        float before = View(m);
        Assert.NotEqual(180f, before);

        if (how == Break.Pause) m.Mc.Pause_game();
        else m.Mc.Health_damage(100000);
        Assert.False(field.Pressed);
        Assert.False(MissionWorld.Firing(m.Primary));

        // Lifted behind the panel, then the mouse wanders about (hovering, no button held).
        if (hold == Hold.LookMouse) input.SetMouse(moved, false);
        else input.RemoveTouch(0);
        m.Frames(2);
        input.SetMouse(new Vector2(60f, 650f), false);
        m.Frames(2);
        m.Mc.Resume_game();
        for (int i = 0; i < 5; i++)
        {
            input.SetMouse(new Vector2(100f + 90f * i, 300f + 40f * i), false);
            m.Frames(1);
        }

        Assert.Equal(before, View(m));
        Assert.False(field.Pressed);
        Assert.False(MissionWorld.Firing(m.Primary));
        Assert.Equal(0, m.Engine.Ui.HeldPointerCount);
    }

    [Fact]
    public void Lifting_the_stick_finger_while_the_look_finger_holds_still_does_not_turn_the_view()
    {
        var m = new MissionWorld(p => p.SetFloat(Pref_keys.Sensitivity, 2f));
        m.Frames(5);
        var input = m.Engine.Input;
        var stick = Centre<Joystick>(m);
        var look = Centre<Fixed_touch_field>(m);
        input.SetMouse(new Vector2(30f, 700f), false);    // the mouse rests far from the look finger
        input.SetTouch(0, stick + new Vector2(0f, 50f));
        m.Frames(1);
        input.SetTouch(1, look);
        m.Frames(2);
        float before = View(m);

        input.RemoveTouch(0);
        m.Frames(3);
        Assert.Equal(before, View(m));

        // The look finger still turns the view from where it is.
        input.SetTouch(1, look + new Vector2(20f, 0f));
        m.Frames(2);
        Assert.Equal(before + 20f * m.Mc.player_behaviour!.sensetivity, View(m), 3);
    }
}
