using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Keeps a marker over its object on screen: above it by <see cref="offset"/>, hidden when behind the
/// camera, and for objectives pinned inside the screen edges. The marker goes with the component.
/// </summary>
public sealed class Enemy_indicator : Component
{
    public Template? target_indicator;
    public bool isObjective;
    public Vector3 offset;
    public SceneObject? highlighter;
    public UiRect? rt;
    public Camera? cam;
    public Image? rt_img;

    // The marker's copy, built as the scene loads and put on the canvas when it is due.
    private SceneObject? _marker;
    private Template? _markerOf;

    protected override void OnPrepare()
    {
        _markerOf = target_indicator;
        if (target_indicator != null) _marker = Engine.BuildAhead(target_indicator);
    }

    protected override void OnStarted()
    {
        Schedule(nameof(Enemy_find), 2.0f);
    }

    public void Enemy_find()
    {
        // The object went away before the marker was due: a marker now would sit on screen with
        // nothing to follow it or remove it.
        if (!IsActiveAndEnabled) return;
        if (target_indicator == null) return;
        highlighter = Indicator_canvas.Make_marker(Engine, target_indicator, Object, _markerOf == target_indicator ? _marker : null);
        _marker = null;
        rt = highlighter.GetComponent<UiRect>();
        rt_img = rt?.Object.GetComponent<Image>();
        cam = FindWithTag("MainCamera")?.GetComponent<Camera>();
    }

    protected override void OnPhysicsStep()
    {
        if (highlighter == null || highlighter.IsDestroyed || rt == null || cam == null) return;
        var p = Transform.Position + offset;
        var s = cam.WorldToScreenPoint(p);
        float x = s.X, y = s.Y;

        if (isObjective)
        {
            // The image draws over the marker's rectangle, so its pixel-snapped rectangle gives the margins.
            var drawn = rt.ScreenRect;
            int width = Engine.Screen.Width, height = Engine.Screen.Height;
            float minX = drawn.Width * 0.5f, maxX = width - minX;
            float minY = drawn.Height * 0.5f, maxY = height - minY;

            var v = Transform.Position - cam.Transform.Position;
            if (Vector3.Dot(v, Transform.Forward) < 0f)
                x = x < width / 2 ? maxX : minX;

            x = Clamp(x, minX, maxX);
            y = Clamp(y, minY, maxY);
        }

        Indicator_canvas.Place(rt, x, y);
        highlighter.SetActive(s.Z > 0f);
    }

    protected override void OnDisabled()
    {
        if (highlighter == null) return;
        Destroy(highlighter);
        highlighter = null;
        rt = null;
        rt_img = null;
    }

    private static float Clamp(float value, float min, float max)
        => value < min ? min : value > max ? max : value;
}
