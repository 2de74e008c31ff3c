using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Turns a frame of keys, mouse buttons and gamepad into what the player asks for, through the player's
/// bindings (<see cref="DesktopKeyMap"/>; by default WASD walk, Tab toggles mouse look, F fires, Z zooms,
/// 1/2/3 pick weapon slots, Space raises the shield, Esc pauses and resumes). The arrow keys always walk,
/// the left button fires while the mouse is captured, the right button zooms, F1 shows the controls.
/// A gamepad: left stick walks, right stick looks, and its buttons as bound (RT fire, LT zoom, A/B/Y slots,
/// X shield, Start pause by default).
/// </summary>
public static class DesktopBindings
{
    /// <summary>Stick deflection below which a gamepad stick counts as centred.</summary>
    public const float PadDeadZone = 0.18f;

    /// <summary>Reads this frame's intent; <paramref name="previousPad"/> is the gamepad one frame ago (for presses).</summary>
    public static ControlIntent Read(InputState input, bool leftButton, bool rightButton, bool captured,
        bool padConnected, in GamepadState pad, in GamepadState previousPad, DesktopKeyMap? map = null)
    {
        map ??= DesktopKeyMap.Defaults;
        var intent = new ControlIntent();
        float h = 0f, v = 0f;
        if (Held(input, map, Control_action.Walk_right) || input.GetKey(Key.Right)) h += 1f;
        if (Held(input, map, Control_action.Walk_left) || input.GetKey(Key.Left)) h -= 1f;
        if (Held(input, map, Control_action.Walk_forward) || input.GetKey(Key.Up)) v += 1f;
        if (Held(input, map, Control_action.Walk_back) || input.GetKey(Key.Down)) v -= 1f;
        var move = new Vector2(h, v);

        intent.ToggleCapture = Pressed(input, map, Control_action.Look_toggle);
        intent.Fire = captured && (leftButton || Held(input, map, Control_action.Fire));
        intent.Zoom = rightButton || Held(input, map, Control_action.Zoom);
        intent.Slot = Pressed(input, map, Control_action.Primary) ? 1 : Pressed(input, map, Control_action.Secondary) ? 2
            : Pressed(input, map, Control_action.Tertiary) ? 3 : 0;
        intent.Shield = Pressed(input, map, Control_action.Shield);
        intent.Pause = Pressed(input, map, Control_action.Pause);
        intent.ToggleHelp = input.GetKeyDown(Key.F1);

        if (padConnected)
        {
            var stick = DeadZone(pad.Move);
            var look = DeadZone(pad.Look);
            var dpad = new Vector2((pad.WalkRight ? 1f : 0f) - (pad.WalkLeft ? 1f : 0f), (pad.WalkForward ? 1f : 0f) - (pad.WalkBack ? 1f : 0f));
            move += stick + dpad;
            intent.Look = look;
            intent.Fire |= pad.Fire;
            intent.Zoom |= pad.Zoom;
            if (intent.Slot == 0)
                intent.Slot = Pressed(pad.Primary, previousPad.Primary) ? 1 : Pressed(pad.Secondary, previousPad.Secondary) ? 2 : Pressed(pad.Tertiary, previousPad.Tertiary) ? 3 : 0;
            intent.Shield |= Pressed(pad.Shield, previousPad.Shield);
            intent.Pause |= Pressed(pad.Pause, previousPad.Pause);
            intent.ToggleCapture |= Pressed(pad.LookToggle, previousPad.LookToggle);
            intent.PadActive = stick != Vector2.Zero || look != Vector2.Zero || dpad != Vector2.Zero || pad.Fire || pad.Zoom
                || pad.Primary || pad.Secondary || pad.Tertiary || pad.Shield || pad.Pause;
        }

        float m = move.Length();
        intent.Move = m > 1f ? move / m : move;
        return intent;
    }

    private static bool Held(InputState input, DesktopKeyMap map, Control_action a)
    {
        var k = map.Key(a);
        return k != Key.None && input.GetKey(k);
    }

    private static bool Pressed(InputState input, DesktopKeyMap map, Control_action a)
    {
        var k = map.Key(a);
        return k != Key.None && input.GetKeyDown(k);
    }

    private static bool Pressed(bool now, bool before) => now && !before;

    private static Vector2 DeadZone(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float m = v.Length();
        if (m <= PadDeadZone) return Vector2.Zero;
        // Rescale so the deflection grows from 0 at the dead zone's edge.
        float t = MathF.Min(1f, (m - PadDeadZone) / (1f - PadDeadZone));
        return v / m * t;
    }
}
