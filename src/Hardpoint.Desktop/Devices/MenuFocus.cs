using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Game;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Keyboard and gamepad navigation of the interface's controls, beside the mouse: the arrows move a visible
/// focus to the nearest control in that direction, Enter presses it, Esc presses the page's back control
/// (<see cref="Focus_hint.back"/>), and on a slider left and right move its value. Presses reach the game as a
/// pointer press and release at the control, exactly as a click would. Only controls that a press at their
/// centre reaches count, so a panel on top keeps the focus to itself. While the controls page waits for a key or
/// button to bind, every press is left to it. It works in the main menu and on the
/// mission's panels while the game is paused or ended; during play the arrows walk the mech. The mouse wheel
/// steps the mission carousel.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>Pointer identifier of the focus's presses (the mouse is -1, the desktop controls use -2 to -4).</summary>
    public const int FocusPointer = -5;
    /// <summary>Steps a slider's range takes from end to end with the keys (whole-number sliders move by one).</summary>
    public const int SliderSteps = 20;

    private readonly Engine _engine;
    private readonly List<Button> _buttons = new();
    private readonly List<Slider> _sliders = new();
    private readonly List<SceneObject> _controls = new();
    private readonly List<Swipe_Menu> _carousels = new();
    private readonly List<Controls_page> _pages = new();

    public MenuFocus(Engine engine) { _engine = engine; }

    /// <summary>The control with the focus, or null.</summary>
    public SceneObject? Focused { get; private set; }

    // The focused control a page on top covered, given the focus again once it is reachable.
    private SceneObject? _covered;

    /// <summary>The focus is drawn: a key or the gamepad was used since the mouse last moved.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether the interface takes the keys now: in the main menu, or while a mission is paused or ended.</summary>
    public bool Active => _engine.Scenes.ActiveIndex == 0 || _engine.Time.TimeScale == 0f;

    /// <summary>Acts on this frame's presses; call after sampling the devices and before the desktop controls.</summary>
    public void Apply(MenuKeys keys, bool mouseUsed)
    {
        if (keys.Wheel != 0f) Wheel(keys.Wheel);
        if (mouseUsed && !keys.Any) Visible = false;
        if (!Active) { Focused = null; _covered = null; Visible = false; return; }
        Collect();
        if (Focused != null && !_controls.Contains(Focused))
        {
            // Covered by a page or panel on top (still shown underneath): it takes the focus back when that closes.
            if (!Focused.IsDestroyed && Focused.ActiveInHierarchy) _covered = Focused;
            Focused = null;
        }
        if (_covered != null && (_covered.IsDestroyed || !_covered.ActiveInHierarchy)) _covered = null;
        if (Focused == null && _covered != null && _controls.Contains(_covered))
        {
            Focused = _covered;
            _covered = null;
        }
        if (!keys.Any || Rebinding()) return;

        bool wasVisible = Visible && Focused != null;
        Focused ??= First();
        Visible = true;
        if (keys.Back) { Press(Back()); return; }
        if (keys.Confirm) { Press(Focused); return; }
        // The first key only shows where the focus is.
        if (!wasVisible || Focused == null) return;
        var slider = Focused.GetComponent<Slider>();
        if (slider != null && (keys.Left || keys.Right))
        {
            Nudge(slider, keys.Right ? 1 : -1);
            return;
        }
        if ((keys.Left || keys.Right) && Focused.GetComponent<Focus_hint>() is { toggle: true })
        {
            Press(Focused);
            return;
        }
        var d = keys.Up ? new Vector2(0, 1) : keys.Down ? new Vector2(0, -1) : keys.Left ? new Vector2(-1, 0) : keys.Right ? new Vector2(1, 0) : Vector2.Zero;
        if (d != Vector2.Zero) Focused = Nearest(Focused, d) ?? Focused;
    }

    /// <summary>A frame round the focused control.</summary>
    public void Draw(Overlay overlay)
    {
        if (!Visible || Focused == null || Focused.IsDestroyed || !Focused.ActiveInHierarchy) return;
        var rect = Focused.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        float s = MathF.Max(1f, MathF.Min(_engine.Screen.Width / 1280f, _engine.Screen.Height / 720f));
        float pad = 5f * s;
        overlay.OutlineRect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad, 4f * s, new RColor(255, 214, 64, 255));
    }

    /// <summary>A controls page on show waits for the key or button to bind: the presses are its answer.</summary>
    private bool Rebinding()
    {
        _pages.Clear();
        _engine.FindAll(_pages);
        bool waiting = false;
        foreach (var p in _pages)
            if (p.Showing && p.Listening) waiting = true;
        _pages.Clear();
        return waiting;
    }

    // ---- the controls on screen ----------------------------------------------------------------

    private void Collect()
    {
        _controls.Clear();
        _buttons.Clear();
        _engine.FindAll(_buttons);
        foreach (var b in _buttons)
            if (b.Interactable && b.IsActiveAndEnabled && Reachable(b.Object)) _controls.Add(b.Object);
        _buttons.Clear();
        _sliders.Clear();
        _engine.FindAll(_sliders);
        foreach (var s in _sliders)
            if (s.Interactable && s.IsActiveAndEnabled && Reachable(s.Object)) _controls.Add(s.Object);
        _sliders.Clear();
    }

    /// <summary>A press at the control's centre reaches it (nothing lies on top).</summary>
    private bool Reachable(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var hit = _engine.Ui.Raycast(Centre(r));
        for (var h = hit; h != null; h = h.Parent)
            if (h == o) return true;
        return false;
    }

    private static Vector2 Centre(PixelRect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private Vector2 CentreOf(SceneObject o) => Centre(o.GetComponent<UiRect>()!.ScreenRect);

    /// <summary>The control marked to take the focus first, else the one nearest the middle of the screen.</summary>
    private SceneObject? First()
    {
        foreach (var c in _controls)
            if (c.GetComponent<Focus_hint>() is { first: true }) return c;
        var middle = new Vector2(_engine.Screen.Width * 0.5f, _engine.Screen.Height * 0.5f);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in _controls)
        {
            float d = Vector2.DistanceSquared(CentreOf(c), middle);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    private SceneObject? Back()
    {
        foreach (var c in _controls)
            if (c.GetComponent<Focus_hint>() is { back: true }) return c;
        return null;
    }

    /// <summary>The nearest control lying in direction <paramref name="d"/>, measured between the rectangles'
    /// edges and favouring those straight ahead; one that lies too far off to the side does not count.</summary>
    private SceneObject? Nearest(SceneObject from, Vector2 d)
    {
        var a = from.GetComponent<UiRect>()!.ScreenRect;
        var ca = Centre(a);
        bool vertical = d.X == 0f;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (c == from) continue;
            var b = c.GetComponent<UiRect>()!.ScreenRect;
            float along = Vector2.Dot(Centre(b) - ca, d);
            if (along <= 1f) continue;
            float halfA = (vertical ? a.Height : a.Width) * 0.5f, halfB = (vertical ? b.Height : b.Width) * 0.5f;
            float gapAlong = MathF.Max(0f, along - halfA - halfB);
            float gapAcross = vertical ? Gap(a.X, a.X + a.Width, b.X, b.X + b.Width) : Gap(a.Y, a.Y + a.Height, b.Y, b.Y + b.Height);
            if (gapAcross > 0.5f * along) continue;
            float score = gapAlong + 2f * gapAcross;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>Distance between two intervals, 0 when they overlap.</summary>
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(a0, b0) - MathF.Min(a1, b1));

    // ---- acting ----------------------------------------------------------------------------------

    private void Press(SceneObject? target)
    {
        // A slider takes the left and right keys; a press on it would jump the value to its middle.
        if (target == null || target.IsDestroyed || target.GetComponent<Slider>() != null) return;
        var p = CentreOf(target);
        _engine.Ui.Press(FocusPointer, p);
        _engine.Ui.Release(FocusPointer, p);
    }

    private static void Nudge(Slider s, int direction)
    {
        float step = s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / SliderSteps;
        s.SetValueAndNotify(s.Value + direction * step);
    }

    private void Wheel(float turn)
    {
        _carousels.Clear();
        _engine.FindAll(_carousels);
        foreach (var c in _carousels)
        {
            if (turn > 0f) c.Previous_item();
            else c.Next_item();
        }
        _carousels.Clear();
    }
}
