using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Stands scene objects marked <c>on_ground</c> on whatever lies under them when the scene loads: the
/// terrain or the solid colliders of static objects. The y a file gives such an object is its height above
/// that surface. Objects are placed in file order, so one may stand on a static object placed before it.
/// </summary>
internal static class GroundPlacement
{
    private const float ProbeHeight = 10000f;

    public static void Apply(Engine engine, List<SceneObject> roots, List<SceneObject> placed)
    {
        var marked = new HashSet<SceneObject>(placed);
        var probe = new PhysicsWorld(engine);
        var later = new Dictionary<SceneObject, List<Collider>>();
        var added = new List<Collider>();
        foreach (var r in roots) Collect(r, null, true, marked, probe, later, added);
        try
        {
            foreach (var o in placed)
            {
                var t = o.Transform;
                var p = t.Position;
                // The file's y is kept as the height above the ground.
                float above = t.LocalPosition.Y;
                var from = new Vector3(p.X, ProbeHeight, p.Z);
                if (probe.CastRay(from, -Vector3.UnitY, ProbeHeight * 2f, PhysicsWorld.DefaultRaycastLayers, false, o, out var hit))
                    t.Position = new Vector3(p.X, hit.Point.Y + above, p.Z);
                else
                    engine.Log.Write($"{o.Origin}: nothing under '{o.Name}' at x {p.X:0.##}, z {p.Z:0.##} to stand on");
                if (later.TryGetValue(o, out var own))
                    foreach (var c in own) { probe.Add(c); added.Add(c); }
            }
        }
        finally
        {
            // The colliders join the real world when their objects come alive.
            foreach (var c in added)
            {
                probe.Remove(c);
                c.InvalidatePose();
            }
        }
    }

    /// <summary>Adds the solid colliders of active static objects to the probe, keeping back those of objects
    /// still to be placed until their owner stands.</summary>
    private static void Collect(SceneObject o, SceneObject? owner, bool parentActive, HashSet<SceneObject> marked,
        PhysicsWorld probe, Dictionary<SceneObject, List<Collider>> later, List<Collider> added)
    {
        bool active = parentActive && o.ActiveSelf;
        if (marked.Contains(o)) owner = o;
        if (active && o.Static)
        {
            foreach (var comp in o.Components)
            {
                if (comp is not Collider c || c.IsTrigger) continue;
                if (c is Terrain terrain) terrain.EnsureGenerated();
                if (owner == null)
                {
                    probe.Add(c);
                    added.Add(c);
                }
                else
                {
                    if (!later.TryGetValue(owner, out var list)) later[owner] = list = new List<Collider>();
                    list.Add(c);
                }
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), owner, active, marked, probe, later, added);
    }
}
