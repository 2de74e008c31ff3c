/*
 * Checks how DesktopBindings.Read turns keys, mouse buttons and gamepad state into a
 * ControlIntent. The key and mouse tests go through KeysAfter, which builds an engine whose input
 * remembers one earlier frame; the gamepad tests hand Read a bare InputState and two pad states,
 * this frame's and the one before. Read's flags are, in order, left button, right button, mouse
 * captured and gamepad connected.
 */
using System.Numerics;
using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

public sealed class DesktopBindingsTests
{
    private static GamepadState NoPad => default;

    /// <summary>
    /// With nothing held in the earlier frame, each key given counts as a fresh press.
    /// </summary>
    private static ControlIntent Keys(params Key[] keys) => KeysAfter(Array.Empty<Key>(), keys);

    // Keys held in the frame before and in this one, so presses and holds can be told apart.
    private static ControlIntent KeysAfter(Key[] before, Key[] now, bool captured = false, bool left = false, bool right = false)
    {
        // A frame of the engine moves this frame's keys into the previous frame's.
        var engine = new Engine();
        var input = engine.Input;
        foreach (var k in before) input.SetKey(k, true);
        engine.RunFrame(1f / 60f);
        // Releases come before presses, so a key in both lists ends up down in both frames and
        // reads as held. The other way round it would end up released.
        foreach (var k in before) input.SetKey(k, false);
        foreach (var k in now) input.SetKey(k, true);
        return DesktopBindings.Read(input, left, right, captured, false, NoPad, NoPad);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Walk_keys_drive_the_stick(Key key, float h, float v)
    {
        var intent = Keys(key);
        Assert.Equal(new Vector2(h, v), intent.Move);
    }

    [Fact]
    public void Diagonal_walk_stays_inside_the_unit_circle_and_opposite_keys_cancel()
    {
        // W and D add up to (1, 1), of length about 1.414; brought back to length 1, each axis is
        // about 0.707, which is why the checks use 0.7 and four decimals.
        var diagonal = Keys(Key.W, Key.D).Move;
        Assert.Equal(1f, diagonal.Length(), 4);
        Assert.True(diagonal.X > 0.7f && diagonal.Y > 0.7f);
        Assert.Equal(Vector2.Zero, Keys(Key.A, Key.D, Key.W, Key.S).Move);
        // An arrow and its letter together are one key's worth.
        Assert.Equal(new Vector2(0f, 1f), Keys(Key.W, Key.Up).Move);
    }

    [Theory]
    [InlineData(Key.Alpha1, 1)]
    [InlineData(Key.Alpha2, 2)]
    [InlineData(Key.Alpha3, 3)]
    public void Number_keys_pick_a_slot_once_per_press(Key key, int slot)
    {
        Assert.Equal(slot, Keys(key).Slot);
        // Slot 0 means that no slot is picked: the key is down in both frames, so there is no new
        // press.
        Assert.Equal(0, KeysAfter(new[] { key }, new[] { key }).Slot);
    }

    [Fact]
    public void Shield_pause_and_capture_fire_on_the_press_only()
    {
        // All three go down in one frame, so this also shows that none of them blocks another.
        var pressed = Keys(Key.Space, Key.Escape, Key.Tab);
        Assert.True(pressed.Shield);
        Assert.True(pressed.Pause);
        Assert.True(pressed.ToggleCapture);
        var held = KeysAfter(new[] { Key.Space, Key.Escape, Key.Tab }, new[] { Key.Space, Key.Escape, Key.Tab });
        Assert.False(held.Shield);
        Assert.False(held.Pause);
        Assert.False(held.ToggleCapture);
    }

    [Fact]
    public void Left_button_fires_only_in_mouse_look_and_right_button_zooms_in_both()
    {
        Assert.False(KeysAfter(Array.Empty<Key>(), Array.Empty<Key>(), captured: false, left: true).Fire);
        Assert.True(KeysAfter(Array.Empty<Key>(), Array.Empty<Key>(), captured: true, left: true).Fire);
        Assert.True(KeysAfter(Array.Empty<Key>(), Array.Empty<Key>(), captured: false, right: true).Zoom);
        Assert.True(KeysAfter(Array.Empty<Key>(), Array.Empty<Key>(), captured: true, right: true).Zoom);
    }

    [Fact]
    public void Gamepad_sticks_have_a_dead_zone_and_buttons_act_on_presses()
    {
        var input = new InputState();
        // The lean is about 0.14 on the walking stick and 0.05 on the looking stick. Both must
        // read as exactly zero, and PadActive must stay false although the pad is connected.
        var resting = new GamepadState { Move = new Vector2(0.1f, -0.1f), Look = new Vector2(0.05f, 0f) };
        var idle = DesktopBindings.Read(input, false, false, false, true, resting, default);
        Assert.Equal(Vector2.Zero, idle.Move);
        Assert.Equal(Vector2.Zero, idle.Look);
        Assert.False(idle.PadActive);

        var pad = new GamepadState { Move = new Vector2(0f, 1f), Look = new Vector2(-1f, 0f), Fire = true, Zoom = true, Secondary = true, Shield = true, Pause = true };
        var first = DesktopBindings.Read(input, false, false, false, true, pad, default);
        Assert.Equal(new Vector2(0f, 1f), first.Move);
        Assert.Equal(new Vector2(-1f, 0f), first.Look);
        Assert.True(first.Fire && first.Zoom && first.Shield && first.Pause && first.PadActive);
        Assert.Equal(2, first.Slot);

        // Passing the same state as now and before makes every button a held one: fire and zoom
        // follow the button itself, while shield, pause and the slot need a change since the frame
        // before.
        var still = DesktopBindings.Read(input, false, false, false, true, pad, pad);
        Assert.True(still.Fire && still.Zoom);
        Assert.False(still.Shield || still.Pause);
        Assert.Equal(0, still.Slot);
    }

    [Fact]
    public void A_disconnected_gamepad_is_ignored()
    {
        // Connected, this state would walk, fire and pick slot 1; the false connection flag must
        // suppress all of it.
        var pad = new GamepadState { Move = new Vector2(1f, 0f), Fire = true, Primary = true };
        var intent = DesktopBindings.Read(new InputState(), false, false, false, false, pad, default);
        Assert.Equal(Vector2.Zero, intent.Move);
        Assert.False(intent.Fire || intent.PadActive);
        Assert.Equal(0, intent.Slot);
    }
}
