using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Overlay canvases and controls; turns the input's button and touch changes into pointer presses and
/// releases at the start of each frame.
/// <para>Pointers: the mouse's primary button is pointer -1 at the mouse position; each finger is pointer
/// <see cref="Touch.FingerId"/> (0, 1, 2, …). A press goes to the top-most control under it (canvases by
/// <see cref="Canvas.SortOrder"/>, later siblings above earlier ones, children above parents; only active
/// objects whose <see cref="UiRect"/> is a raycast target and carries an <see cref="Image"/>, a
/// <see cref="Text"/>, a <see cref="ScrollView"/> or a pointer handler), then bubbles up to the first object
/// with an enabled component that handles pointers; all such components there get OnPointerDown. The
/// release goes to that same object, wherever the pointer is; a release over it also clicks its buttons.
/// A press inside a scroll view also starts a drag of that view; once the pointer has moved
/// <see cref="DragThreshold"/> pixels, the drag takes the pointer over and the pressed control gets its release
/// at once, without a click.</para>
/// <para>Every component that got a press gets exactly one release: when the pointer lifts, or earlier, as a
/// cancel (<see cref="PointerEvent.Cancelled"/>), when the component is disabled, its object hidden or
/// destroyed while the pointer is still down. A control never stays pressed behind a hidden panel.</para>
/// </summary>
public sealed class UiSystem
{
    private struct Hold
    {
        public int PointerId;
        public SceneObject? Pressed;
        public ScrollView? Drag;
        public Vector2 PressPosition;
        public bool Dragging;
        /// <summary>Components that got this pointer's press and are owed its release.</summary>
        public List<Component> Receivers;
    }

    private readonly Engine _engine;
    private readonly List<Hold> _holds = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _handlers = new();
    private readonly Stack<List<Component>> _spareReceivers = new();

    internal UiSystem(Engine engine) { _engine = engine; }

    /// <summary>Pixels a pointer moves inside a scroll view before the view takes it over.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Pointers pressed on the interface and not yet released.</summary>
    public int HeldPointerCount => _holds.Count;

    public bool IsHeld(int pointerId) => IndexOf(pointerId) >= 0;

    /// <summary>Where a pointer is now: the mouse for negative identifiers, else the finger with that identifier.</summary>
    public bool TryGetPointerPosition(int pointerId, out Vector2 position)
    {
        var input = _engine.Input;
        if (pointerId < 0)
        {
            position = input.MousePosition;
            return input.GetMouseButton(0);
        }
        return input.TryGetTouch(pointerId, out position);
    }

    /// <summary>The object that received this pointer's press, or null.</summary>
    public SceneObject? PressedObject(int pointerId)
    {
        int i = IndexOf(pointerId);
        return i < 0 ? null : _holds[i].Pressed;
    }

    internal void DeliverPointerEvents()
    {
        var input = _engine.Input;

        // Releases first, so a finger lifted and another put down in one frame end in that order.
        if (input.GetMouseButtonUp(0)) Release(-1, input.MousePosition);
        var prev = input.PreviousTouches;
        for (int i = 0; i < prev.Count; i++)
            if (!input.TryGetTouch(prev[i].FingerId, out _)) Release(prev[i].FingerId, prev[i].Position);

        UpdateDrags();

        if (input.GetMouseButtonDown(0)) Press(-1, input.MousePosition);
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!WasDown(prev, touches[i].FingerId)) Press(touches[i].FingerId, touches[i].Position);
    }

    private static bool WasDown(IReadOnlyList<Touch> prev, int fingerId)
    {
        for (int i = 0; i < prev.Count; i++)
            if (prev[i].FingerId == fingerId) return true;
        return false;
    }

    private int IndexOf(int pointerId)
    {
        for (int i = 0; i < _holds.Count; i++)
            if (_holds[i].PointerId == pointerId) return i;
        return -1;
    }

    /// <summary>Presses a pointer at a screen position, as a device would.</summary>
    public void Press(int pointerId, Vector2 position)
    {
        int existing = IndexOf(pointerId);
        if (existing >= 0) Release(pointerId, position);

        var hit = Raycast(position);
        var handler = HandlerOf(hit);
        var drag = ScrollViewOf(hit);
        var e = new PointerEvent(pointerId, position);
        var receivers = _spareReceivers.Count > 0 ? _spareReceivers.Pop() : new List<Component>(2);
        _holds.Add(new Hold { PointerId = pointerId, Pressed = handler, Drag = drag, PressPosition = position, Receivers = receivers });
        if (handler != null) SendDown(handler, e, receivers);
        drag?.BeginDrag(pointerId, position);
    }

    /// <summary>Releases a pointer: the object that got its press receives the release.</summary>
    public void Release(int pointerId, Vector2 position)
    {
        int i = IndexOf(pointerId);
        if (i < 0) return;
        var hold = _holds[i];
        _holds.RemoveAt(i);
        var e = new PointerEvent(pointerId, position);
        if (hold.Pressed != null && !hold.Pressed.IsDestroyed)
        {
            bool over = HandlerOf(Raycast(position)) == hold.Pressed;
            SendUp(hold.Receivers, e);
            EndPress(hold.Pressed, pointerId, over);
        }
        else SendUp(hold.Receivers, e);
        Recycle(hold.Receivers);
        if (hold.Drag != null && !hold.Drag.IsDestroyed) hold.Drag.EndDrag(pointerId);
    }

    /// <summary>A component is about to be disabled (its object hidden, or destroyed): the presses it got end
    /// here with a cancel, so it never waits for a release that would no longer reach it.</summary>
    internal void ComponentDisabling(Component c)
    {
        if (_holds.Count == 0) return;
        for (int i = 0; i < _holds.Count; i++)
        {
            var hold = _holds[i];
            int k = hold.Receivers.IndexOf(c);
            if (k < 0) continue;
            hold.Receivers.RemoveAt(k);
            if (!TryGetPointerPosition(hold.PointerId, out var p)) p = hold.PointerId < 0 ? _engine.Input.MousePosition : hold.PressPosition;
            c.OnPointerUp(new PointerEvent(hold.PointerId, p, Cancelled: true));
        }
    }

    private void Recycle(List<Component> receivers)
    {
        receivers.Clear();
        if (_spareReceivers.Count < 16) _spareReceivers.Push(receivers);
    }

    private void UpdateDrags()
    {
        for (int i = 0; i < _holds.Count; i++)
        {
            var hold = _holds[i];
            if (hold.Drag == null || hold.Dragging) continue;
            if (!TryGetPointerPosition(hold.PointerId, out var p)) continue;
            if (Vector2.Distance(p, hold.PressPosition) < DragThreshold) continue;
            hold.Dragging = true;
            var pressed = hold.Pressed;
            if (pressed != null && pressed != hold.Drag.Object) hold.Pressed = null;
            _holds[i] = hold;
            if (!hold.Drag.IsDestroyed) hold.Drag.StartDragging(hold.PointerId);
            if (pressed != null && pressed != hold.Drag.Object && !pressed.IsDestroyed)
            {
                // The view takes the pointer over: the pressed control's components get their release now.
                var e = new PointerEvent(hold.PointerId, p);
                for (int k = hold.Receivers.Count - 1; k >= 0; k--)
                {
                    var c = hold.Receivers[k];
                    if (c.Object != pressed) continue;
                    hold.Receivers.RemoveAt(k);
                    if (!c.IsDestroyed) c.OnPointerUp(e);
                }
                EndPress(pressed, hold.PointerId, over: false);
            }
        }
    }

    private void SendDown(SceneObject target, PointerEvent e, List<Component> receivers)
    {
        // Copy first: a handler may add or remove components.
        _handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled && c.Info.HasPointer) _handlers.Add(c);
        }
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (!c.IsActiveAndEnabled) continue;
            receivers.Add(c);
            c.OnPointerDown(e);
        }
        _handlers.Clear();
    }

    /// <summary>The release to every component still owed one (those disabled meanwhile got their cancel).</summary>
    private void SendUp(List<Component> receivers, PointerEvent e)
    {
        _handlers.Clear();
        _handlers.AddRange(receivers);
        receivers.Clear();
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (!c.IsDestroyed) c.OnPointerUp(e);
        }
        _handlers.Clear();
    }

    private static void EndPress(SceneObject target, int pointerId, bool over)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && !b.IsDestroyed) b.EndPress(pointerId, over);
    }

    /// <summary>The first object from <paramref name="o"/> upward with an enabled pointer handler.</summary>
    private static SceneObject? HandlerOf(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && comps[i].Info.HasPointer) return o;
        }
        return null;
    }

    private static ScrollView? ScrollViewOf(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var s = o.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    // ---- hit testing and draw order -------------------------------------------------------------

    /// <summary>The top-most control under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        GetCanvasesInDrawOrder(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(_canvases[i].Object, screenPoint);
            if (hit != null) { _canvases.Clear(); return hit; }
        }
        _canvases.Clear();
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active top-level canvases, back to front.</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        results.Clear();
        _engine.FindAll(results);
        // Nested canvases draw as part of their parent.
        for (int i = results.Count - 1; i >= 0; i--)
        {
            var c = results[i];
            if (!c.IsActiveAndEnabled || Canvas.Of(c.Object.Parent) != null) results.RemoveAt(i);
        }
        // Stable insertion sort by sort order (few canvases; no allocation).
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].SortOrder > c.SortOrder) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
    }

    private static SceneObject? HitTest(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        var rect = o.GetComponent<UiRect>();
        // A scroll view shows only what lies inside its viewport.
        var clip = o.GetComponent<ScrollView>();
        bool clipped = clip != null && clip.IsActiveAndEnabled && rect != null && !rect.Contains(p);
        if (!clipped)
            for (int i = o.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitTest(o.GetChild(i), p);
                if (hit != null) return hit;
            }
        if (rect != null && rect.Enabled && rect.RaycastTarget && IsControl(o) && rect.Contains(p)) return o;
        return null;
    }

    private static bool IsControl(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Image || c is Text || c is ScrollView || c.Info.HasPointer) return true;
        }
        return false;
    }
}
