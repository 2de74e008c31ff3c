namespace Hardpoint.Platform;

/// <summary>The cameras in the world; the main one is the first active camera on an object tagged "MainCamera".</summary>
public sealed class CameraRegistry
{
    public const string MainCameraTag = "MainCamera";

    private readonly Engine _engine;
    private Camera? _main;
    private long _missFrame = -1;

    internal CameraRegistry(Engine engine) { _engine = engine; }

    /// <summary>The main camera, or null. Kept while it stays active, enabled and tagged; otherwise looked up again
    /// (at most once per frame while there is none).</summary>
    public Camera? Main
    {
        get
        {
            if (_main != null && _main.IsActiveAndEnabled && _main.Object.CompareTag(MainCameraTag)) return _main;
            _main = null;
            long frame = _engine.Time.FrameCount;
            if (_missFrame == frame) return null;
            var objects = _engine.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != MainCameraTag) continue;
                var comps = o.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Camera c && c.IsActiveAndEnabled) return _main = c;
            }
            _missFrame = frame;
            return null;
        }
    }

    /// <summary>Forgets the cached camera (a new one was tagged or activated and should take over).</summary>
    public void Invalidate() { _main = null; _missFrame = -1; }
}
