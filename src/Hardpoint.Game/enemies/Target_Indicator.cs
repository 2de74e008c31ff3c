using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The plain marker: follows its object's projection every physics step, never hides or pins, and is
/// removed only with the component.
/// </summary>
public sealed class Target_Indicator : Component
{
    public Template? target_indicator;
    public SceneObject? highlighter;
    public UiRect? rt;
    public Camera? cam;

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
        if (target_indicator == null) return;
        highlighter = Indicator_canvas.Make_marker(Engine, target_indicator, Object, _markerOf == target_indicator ? _marker : null);
        _marker = null;
        rt = highlighter.GetComponent<UiRect>();
        cam = FindWithTag("MainCamera")?.GetComponent<Camera>();
    }

    protected override void OnPhysicsStep()
    {
        if (highlighter == null || highlighter.IsDestroyed || rt == null || cam == null) return;
        var s = cam.WorldToScreenPoint(Transform.Position);
        Indicator_canvas.Place(rt, s.X, s.Y);
    }

    protected override void OnDestroyed()
    {
        if (highlighter == null) return;
        Destroy(highlighter);
        highlighter = null;
        rt = null;
    }
}
