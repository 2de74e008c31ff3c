using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// This frame's touches, mouse and keys. The host (window or test) writes the device state before each
/// frame; the game reads it. Positions are pixels from the bottom-left.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _prevTouches = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _prevKeys = new();
    private uint _pad, _prevPad;
    private bool _mouseDown, _prevMouseDown;
    private bool _mouseRight, _prevMouseRight;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    /// <summary>Last frame's touches, to tell presses and releases apart.</summary>
    public IReadOnlyList<Touch> PreviousTouches => _prevTouches;

    public Vector2 MousePosition { get; private set; }
    /// <summary>Mouse movement since the previous frame, in pixels (for captured mouse look).</summary>
    public Vector2 MouseDelta { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Primary (0) or secondary (1) mouse button held.</summary>
    public bool GetMouseButton(int button) => button == 0 ? _mouseDown : button == 1 && _mouseRight;
    public bool GetMouseButtonDown(int button) => button == 0 ? _mouseDown && !_prevMouseDown : button == 1 && _mouseRight && !_prevMouseRight;
    public bool GetMouseButtonUp(int button) => button == 0 ? !_mouseDown && _prevMouseDown : button == 1 && !_mouseRight && _prevMouseRight;

    public bool GetKey(Key key) => _keys.Contains(key);
    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _prevKeys.Contains(key);

    /// <summary>Gamepad button <paramref name="button"/> (1..31, numbered by the host) held.</summary>
    public bool GetPadButton(int button) => button > 0 && button < 32 && (_pad & (1u << button)) != 0;
    public bool GetPadButtonDown(int button) => GetPadButton(button) && (_prevPad & (1u << button)) == 0;

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        foreach (var k in _keys)
            if (!_prevKeys.Contains(k)) return k;
        return Key.None;
    }

    /// <summary>The first gamepad button that went down this frame, or 0.</summary>
    public int FirstPadButtonDown()
    {
        uint pressed = _pad & ~_prevPad;
        for (int b = 1; b < 32; b++)
            if ((pressed & (1u << b)) != 0) return b;
        return 0;
    }

    // ---- written by hosts ----
    // A NaN or infinite position or motion from a device is dropped: once in, it would stay in every value
    // computed from it (look angles, the camera) for good.

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public void SetPadButton(int button, bool down)
    {
        if (button <= 0 || button >= 32) return;
        if (down) _pad |= 1u << button;
        else _pad &= ~(1u << button);
    }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches)
            if (Finite(t.Position)) _touches.Add(t);
    }

    public void AddTouch(int fingerId, Vector2 position)
    {
        if (Finite(position)) _touches.Add(new Touch(fingerId, position));
    }
    public void ClearTouches() => _touches.Clear();

    /// <summary>Moves the finger if it is down, else puts it down.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        // A finger with a bad reading stays where it was (or stays up).
        if (!Finite(position)) return;
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == fingerId) { _touches[i] = new Touch(fingerId, position); return; }
        _touches.Add(new Touch(fingerId, position));
    }

    /// <summary>Lifts the finger; the touches after it move up the list.</summary>
    public void RemoveTouch(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == fingerId) { _touches.RemoveAt(i); return; }
    }

    /// <summary>The finger's position this frame, if it is down.</summary>
    public bool TryGetTouch(int fingerId, out Vector2 position)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == fingerId) { position = _touches[i].Position; return true; }
        position = default;
        return false;
    }

    /// <summary>The mouse's primary button or any finger is down.</summary>
    public bool AnyPointerHeld => _mouseDown || _touches.Count > 0;

    /// <summary>Moves the mouse and keeps its buttons.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (!Finite(position)) return;
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void SetMouse(Vector2 position, bool primary, bool secondary = false)
    {
        if (Finite(position))
        {
            MouseDelta += position - MousePosition;
            MousePosition = position;
        }
        _mouseDown = primary;
        _mouseRight = secondary;
    }

    /// <summary>Relative motion of a captured mouse, added to this frame's delta.</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        if (Finite(delta)) MouseDelta += delta;
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    internal void BeginFrame() { }

    internal void EndFrame()
    {
        _prevTouches.Clear();
        _prevTouches.AddRange(_touches);
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _prevMouseDown = _mouseDown;
        _prevPad = _pad;
        _prevMouseRight = _mouseRight;
        MouseDelta = Vector2.Zero;
    }
}
