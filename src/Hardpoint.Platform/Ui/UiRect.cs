using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A control's rectangle: anchors and pivot as fractions of the parent rectangle, size and offset in canvas
/// units. The parent is the nearest <see cref="UiRect"/> above, or the whole screen for children of a
/// <see cref="Canvas"/> (an object carrying a canvas always covers the screen). The object's local scale
/// (x, y) scales the rectangle and its children about its pivot. Screen pixels run from (0, 0) at the
/// bottom-left; rotation is ignored. Writing the object's transform position (x, y in screen pixels, as
/// for a crosshair) moves the pivot there, through <see cref="ScreenPosition"/>; otherwise the transform's
/// position plays no part in the layout.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Whether pointers stop at this control (when it carries an image, a text or a pointer handler).</summary>
    public bool RaycastTarget = true;

    // Layout cache: recomputed only when an input differs from the one it was made from.
    private bool _cached;
    private UiFrame _parentFrame;
    private Vector2 _inAnchorMin, _inAnchorMax, _inPivot, _inPos, _inSize, _inScale;
    private bool _inIsCanvas;
    private bool _seenInit;
    private Vector3 _seenLocal;
    private UiFrame _frame;
    private Vector2 _pivotLayout;
    private PixelRect _rect, _snapped;

    /// <summary>The drawn rectangle in whole screen pixels (edges rounded to the nearest pixel).</summary>
    public PixelRect ScreenRect { get { Refresh(); return _snapped; } }

    /// <summary>The rectangle in screen pixels before snapping.</summary>
    public PixelRect ExactScreenRect { get { Refresh(); return _rect; } }

    /// <summary>Whether a screen point (pixels) lies inside the drawn rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Screen pixels per canvas unit of <see cref="AnchoredPosition"/> (canvas scale times the scales above).</summary>
    public Vector2 PixelsPerUnit { get { Refresh(); return _parentFrame.UnitPixels * _parentFrame.K; } }

    /// <summary>The canvas this rectangle belongs to, or null.</summary>
    public Canvas? Canvas => Canvas.Of(Object);

    /// <summary>The pivot's place on the screen in pixels. Setting it moves <see cref="AnchoredPosition"/> so the
    /// pivot lands there (markers and crosshairs are placed this way).</summary>
    public Vector2 ScreenPosition
    {
        get { Refresh(); return _parentFrame.ToScreen(_pivotLayout); }
        set
        {
            Layout();
            var pf = _parentFrame;
            if (pf.K.X == 0f || pf.K.Y == 0f || pf.UnitPixels == 0f) return;
            var wanted = (value - pf.T) / pf.K;
            AnchoredPosition += (wanted - _pivotLayout) / pf.UnitPixels;
        }
    }

    internal UiFrame Frame { get { Refresh(); return _frame; } }

    /// <summary>The frame the nearest rectangle or canvas above hands down.</summary>
    private UiFrame ParentFrame(out bool isCanvas)
    {
        isCanvas = false;
        var own = Object.GetComponent<Canvas>();
        if (own != null) { isCanvas = true; return UiFrame.Screen(Engine, own.Scale); }
        for (var o = Object.Parent; o != null; o = o.Parent)
        {
            var rect = o.GetComponent<UiRect>();
            if (rect != null) return rect.Frame;
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null) return UiFrame.Screen(Engine, canvas.Scale);
        }
        return UiFrame.Screen(Engine, 1f);
    }

    protected internal override void OnCreated()
    {
        _seenInit = true;
        _seenLocal = Transform.LocalPosition;
    }

    private void Refresh()
    {
        Layout();
        var local = Transform.LocalPosition;
        if (!_seenInit) { _seenInit = true; _seenLocal = local; return; }
        if (local == _seenLocal) return;
        _seenLocal = local;
        var world = Transform.Position;
        ScreenPosition = new Vector2(world.X, world.Y);
        Layout();
    }

    private void Layout()
    {
        var pf = ParentFrame(out bool isCanvas);
        var ls = Transform.LocalScale;
        var scale = new Vector2(ls.X, ls.Y);
        if (_cached && pf == _parentFrame && isCanvas == _inIsCanvas && _inAnchorMin == AnchorMin && _inAnchorMax == AnchorMax
            && _inPivot == Pivot && _inPos == AnchoredPosition && _inSize == SizeDelta && _inScale == scale)
            return;

        _cached = true;
        _parentFrame = pf;
        _inIsCanvas = isCanvas;
        _inAnchorMin = AnchorMin; _inAnchorMax = AnchorMax; _inPivot = Pivot;
        _inPos = AnchoredPosition; _inSize = SizeDelta; _inScale = scale;

        Vector2 min, size;
        if (isCanvas)
        {
            min = pf.Min;
            size = pf.Size;
            _pivotLayout = min + size * Pivot;
            scale = Vector2.One;
        }
        else
        {
            var aMin = pf.Min + AnchorMin * pf.Size;
            var aMax = pf.Min + AnchorMax * pf.Size;
            size = aMax - aMin + SizeDelta * pf.UnitPixels;
            _pivotLayout = aMin + (aMax - aMin) * Pivot + AnchoredPosition * pf.UnitPixels;
            min = _pivotLayout - size * Pivot;
        }

        var k = scale * pf.K;
        var t = pf.T + _pivotLayout * (Vector2.One - scale) * pf.K;
        _frame = new UiFrame(min, size, k, t, pf.UnitPixels);

        var a = min * k + t;
        var b = (min + size) * k + t;
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        _rect = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        float sx0 = Snap(x0), sx1 = Snap(x1), sy0 = Snap(y0), sy1 = Snap(y1);
        _snapped = new PixelRect(sx0, sy0, sx1 - sx0, sy1 - sy0);
    }

    /// <summary>Rounds half up, so a rectangle keeps its pixel width wherever it sits.</summary>
    private static float Snap(float v) => MathF.Floor(v + 0.5f);
}
