using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// The desktop key map: WASD or arrows walk, Tab toggles mouse look, left button fires (while the mouse is
/// captured), right button zooms, 1/2/3 pick weapon slots, Space raises the shield, Esc pauses and resumes.
/// A gamepad: left stick walks, right stick looks, right trigger fires, left trigger zooms, A/B/Y pick
/// slots, X raises the shield, Start pauses.
/// </summary>
public static class DesktopBindings
{
    /// <summary>Stick deflection below which a gamepad stick counts as centred.</summary>
    public const float PadDeadZone = 0.18f;

    /// <summary>Reads this frame's intent; <paramref name="previousPad"/> is the gamepad one frame ago (for presses).</summary>
    public static ControlIntent Read(InputState input, bool leftButton, bool rightButton, bool captured,
        bool padConnected, in GamepadState pad, in GamepadState previousPad)
    {
        var intent = new ControlIntent();
        float h = 0f, v = 0f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) h += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) h -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) v += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) v -= 1f;
        var move = new Vector2(h, v);

        intent.ToggleCapture = input.GetKeyDown(Key.Tab);
        intent.Fire = captured && leftButton;
        intent.Zoom = rightButton;
        intent.Slot = input.GetKeyDown(Key.Alpha1) ? 1 : input.GetKeyDown(Key.Alpha2) ? 2 : input.GetKeyDown(Key.Alpha3) ? 3 : 0;
        intent.Shield = input.GetKeyDown(Key.Space);
        intent.Pause = input.GetKeyDown(Key.Escape);

        if (padConnected)
        {
            var stick = DeadZone(pad.Move);
            var look = DeadZone(pad.Look);
            move += stick;
            intent.Look = look;
            intent.Fire |= pad.Fire;
            intent.Zoom |= pad.Zoom;
            if (intent.Slot == 0)
                intent.Slot = Pressed(pad.Primary, previousPad.Primary) ? 1 : Pressed(pad.Secondary, previousPad.Secondary) ? 2 : Pressed(pad.Tertiary, previousPad.Tertiary) ? 3 : 0;
            intent.Shield |= Pressed(pad.Shield, previousPad.Shield);
            intent.Pause |= Pressed(pad.Pause, previousPad.Pause);
            intent.PadActive = stick != Vector2.Zero || look != Vector2.Zero || pad.Fire || pad.Zoom
                || pad.Primary || pad.Secondary || pad.Tertiary || pad.Shield || pad.Pause;
        }

        float m = move.Length();
        intent.Move = m > 1f ? move / m : move;
        return intent;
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
