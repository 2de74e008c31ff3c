using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hardpoint.Platform;

/// <summary>
/// Collision world: colliders, ray casts, overlaps, movers, bodies and trigger notifications.
/// Colliders live in Jitter2's dynamic tree; the exact tests are the shapes' own ray casts and
/// Jitter2's narrow phase.
/// <para>Trigger volumes in queries: with <see cref="QueriesHitTriggers"/> false (the default),
/// ray casts and overlaps skip triggers unless a query passes <see cref="TriggerQueries.Collide"/>.</para>
/// <para>Trigger notifications: every step each trigger collider reports the non-trigger colliders on
/// non-static objects that overlap it (character movers, rigid bodies' colliders and any other collider
/// whose object is not marked static), except colliders on the trigger's own object. Terrain never counts.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly DynamicTree _tree;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _moving = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _candidates = new();
    /// <summary>The colliders near a body or mover while it resolves its contacts; one at a time, never nested.</summary>
    internal readonly List<Collider> Nearby = new();
    private readonly TriggerTracker _triggers;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;

    // The engine's count of transform changes at the end of the last full read of the moving colliders' poses.
    private long _syncedChanges = -1;

    // Filter of the query under way (queries never nest).
    private int _queryMask;
    private bool _queryTriggers;
    private SceneObject? _queryIgnore;

    /// <summary>Longest ray parameter of the ray cast under way, for shapes that march along a ray.</summary>
    internal float CastLimit = float.PositiveInfinity;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // The tree serves queries only. Its filter says no pair of proxies is worth tracking, so moving a collider
        // does not also add and remove its overlapping pairs in the tree's pair set (which nothing here reads,
        // and which grew at every new peak of overlaps). The tree itself, and so every query, is the same.
        _tree = new DynamicTree(static (_, _) => false);
        _rayFilter = AcceptRay;
        _triggers = new TriggerTracker(this);
    }

    /// <summary>Layers a ray cast passes through unless told otherwise: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Ray casts and overlaps skip trigger volumes unless a query asks for them. False by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _colliders.Count;

    internal Engine Engine => _engine;
    internal IReadOnlyList<Collider> Colliders => _colliders;
    internal DynamicTree Tree => _tree;
    internal List<RigidBody> Bodies => _bodies;

    // ---- registration ----------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        c.IsStaticShape = c.Object.Static;
        c.InvalidatePose();
        c.SyncPose();
        _tree.AddProxy(c, false);
        _colliders.Add(c);
        _membership++;
        if (!c.IsStaticShape) _moving.Add(c);
        if (c.IsTrigger) _triggers.AddTrigger(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        _tree.RemoveProxy(c);
        _colliders.Remove(c);
        _membership++;
        if (!c.IsStaticShape) _moving.Remove(c);
        _triggers.Forget(c);
        c.World = null;
    }

    /// <summary>Tells the tree a collider's bounds changed.</summary>
    internal void Moved(Collider c)
    {
        if (c.World == this) _tree.Update(c);
    }

    /// <summary>Room for this many more colliders (of them moving ones and triggers) and bodies.</summary>
    internal void MakeRoom(int colliders, int moving, int triggers, int bodies)
    {
        _colliders.EnsureCapacity(_colliders.Count + colliders);
        _moving.EnsureCapacity(_moving.Count + moving);
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        _candidates.EnsureCapacity(_colliders.Capacity);
        Nearby.EnsureCapacity(_colliders.Capacity);
        _triggers.MakeRoom(triggers, _moving.Capacity, _colliders.Capacity);
        // A scene with bodies (a mission) has them driven into walls and knocked about; one without (a menu)
        // leaves these out and loads sooner.
        if (bodies == 0) return;
        MakeRoomInTree(colliders);
        MakeNarrowPhaseReady();
    }

    [ThreadStatic] private static bool _narrowPhaseReady;

    // The narrow phase makes its working buffers (about 38 KB, kept per thread) at its first deep contact, a
    // body driving into a wall in the middle of a mission: one deep contact of two boxes at load makes them.
    private static void MakeNarrowPhaseReady()
    {
        if (_narrowPhaseReady) return;
        _narrowPhaseReady = true;
        var box = ShapeSupport.Box(JVector.One);
        NarrowPhase.Collision(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.3f, 0.1f, 0.05f),
            out _, out _, out _, out _);
    }

    /// <summary>A stand-in the tree holds for a moment, so its nodes and its stack of free ones grow at load.</summary>
    private sealed class RoomProxy : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; init; }
    }

    // The tree keeps its nodes and its free ones in arrays of its own that grow at a new peak (a collider
    // moved out of its box or taken out frees nodes): as many stand-ins as colliders are put in and taken
    // out again, which leaves the tree as it was with room for them all.
    private void MakeRoomInTree(int proxies)
    {
        if (proxies <= 0) return;
        var stand = new RoomProxy[proxies];
        for (int i = 0; i < stand.Length; i++)
        {
            var at = new JVector(i, -1e6f, 0f);
            stand[i] = new RoomProxy { WorldBoundingBox = new JBoundingBox(at, at + JVector.One) };
            _tree.AddProxy(stand[i], false);
        }
        for (int i = 0; i < stand.Length; i++) _tree.RemoveProxy(stand[i]);
    }

    internal void AddBody(RigidBody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void RemoveBody(RigidBody b) => _bodies.Remove(b);

    /// <summary>Reads the poses of every collider that may move; cheap for those that did not.</summary>
    public void SyncTransforms()
    {
        // No transform of the engine changed since the last full read, and that read left every moving collider's
        // transform up to date: every pose would read the same again.
        long changes = _engine.TransformChanges;
        if (changes == _syncedChanges) return;
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            if (c.SyncPose()) _tree.Update(c);
        }
        _syncedChanges = changes;
    }

    /// <summary>A collider's shape must be read again at the next <see cref="SyncTransforms"/>.</summary>
    internal void PoseInvalidated() => _syncedChanges = -1;

    // ---- the step --------------------------------------------------------------------------

    /// <summary>One fixed step: follows moved colliders, moves bodies and delivers trigger notifications.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt);
        _triggers.Update();
    }

    // ---- queries ---------------------------------------------------------------------------

    private bool WantTriggers(TriggerQueries t) => t == TriggerQueries.Collide || (t == TriggerQueries.UseDefault && QueriesHitTriggers);

    private bool AcceptRay(IDynamicTreeProxy proxy) => proxy is Collider c && Accepts(c);

    private bool Accepts(Collider c)
    {
        if (!OnLayers(c, _queryMask)) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryIgnore != null && IsPartOf(c.Object, _queryIgnore)) return false;
        return true;
    }

    /// <summary>True when the collider's object is on one of the layers of <paramref name="layerMask"/>.</summary>
    internal static bool OnLayers(Collider c, int layerMask) => (layerMask & (1 << (c.Object.Layer & 31))) != 0;

    /// <summary>True when <paramref name="o"/> is <paramref name="root"/> or one of its descendants.</summary>
    internal static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>. A ray that starts
    /// inside a collider does not hit that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQueries triggers = TriggerQueries.UseDefault)
    {
        SyncTransforms();
        return CastRay(origin, direction, maxDistance, layerMask, WantTriggers(triggers), null, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Ray cast without re-reading transforms (inside the step).</summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, SceneObject? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        float limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        CastLimit = limit;
        bool found = _tree.RayCast(JitterMath.J(origin), JitterMath.J(dir), limit, _rayFilter, null,
            out var proxy, out var normal, out float lambda);
        _queryIgnore = null;
        CastLimit = float.PositiveInfinity;
        if (!found || proxy is not Collider c) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = JitterMath.V(normal);
        return true;
    }

    /// <summary>Appends the colliders on <paramref name="layerMask"/> that touch the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = LayerMask.AllLayers, TriggerQueries triggers = TriggerQueries.UseDefault)
    {
        SyncTransforms();
        return Overlap(ShapeSupport.Sphere(radius), center, Quaternion.Identity, new Vector3(radius), radius,
            layerMask, WantTriggers(triggers), null, results, false);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        TriggerQueries triggers = TriggerQueries.UseDefault)
    {
        SyncTransforms();
        return Overlap(ShapeSupport.Sphere(radius), center, Quaternion.Identity, new Vector3(radius), radius,
            layerMask, WantTriggers(triggers), null, null, true) > 0;
    }

    /// <summary>True when a capsule with core segment <paramref name="a"/>-<paramref name="b"/> touches a collider.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = LayerMask.AllLayers,
        TriggerQueries triggers = TriggerQueries.UseDefault)
    {
        SyncTransforms();
        var center = (a + b) * 0.5f;
        var axis = b - a;
        float half = axis.Length() * 0.5f;
        var rot = half > 1e-6f ? FromUp(axis / (half * 2f)) : Quaternion.Identity;
        var ext = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        return Overlap(ShapeSupport.Capsule(radius, half), center, rot, ext, radius, layerMask,
            WantTriggers(triggers), null, null, true) > 0;
    }

    internal static Quaternion FromUp(Vector3 up)
    {
        float d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private int Overlap(in ShapeSupport shape, Vector3 center, Quaternion rot, Vector3 extents, float sphereRadius,
        int layerMask, bool hitTriggers, SceneObject? ignore, List<Collider>? results, bool stopAtFirst)
    {
        _candidates.Clear();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        if (stopAtFirst && results == null && ListsFewOn(layerMask, out var few, out int fewCount))
        {
            // A yes-or-no answer over the few colliders on the layers: the same as asking the tree, in any order.
            bool any = OverlapsAnyOf(few, fewCount, shape, center, rot, extents, sphereRadius);
            _queryIgnore = null;
            return any ? 1 : 0;
        }
        // Filtered as the tree finds them (in its order), so colliders on other layers are never listed.
        var sink = new AcceptedSink(this);
        Candidates(center - extents, center + extents, ref sink);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Overlaps(shape, center, rot, sphereRadius, c)) continue;
            count++;
            results?.Add(c);
            if (stopAtFirst) break;
        }
        _queryIgnore = null;
        _candidates.Clear();
        return count;
    }

    // ---- yes-or-no overlaps on layers with few colliders --------------------------------------

    /// <summary>At most this many colliders on a layer mask, and yes-or-no overlaps look at them one by one.</summary>
    internal const int FewColliders = 8;

    /// <summary>False: every overlap asks the tree (for tests).</summary>
    internal bool ListsFewColliders { get; set; } = true;

    /// <summary>Yes-or-no overlaps answered from the lists by layer rather than the tree (for tests).</summary>
    internal long FewListAnswers { get; private set; }

    // Colliders joined or left; with the engine's layer changes it tells when the lists below are out of date.
    private long _membership;
    private readonly int[] _fewMask = new int[4];
    private readonly long[] _fewMembership = new long[4];
    private readonly long[] _fewLayers = new long[4];
    private readonly Collider[][] _few = { new Collider[FewColliders], new Collider[FewColliders], new Collider[FewColliders], new Collider[FewColliders] };
    // Colliders listed per slot; -1 where the mask has too many; slots unused until their mask is first asked.
    private readonly int[] _fewCount = { -2, -2, -2, -2 };
    private int _fewNext;

    /// <summary>The colliders on the mask's layers (triggers too), when there are at most <see cref="FewColliders"/>.</summary>
    private bool ListsFewOn(int layerMask, out Collider[] list, out int count)
    {
        list = _few[0];
        count = 0;
        if (!ListsFewColliders) return false;
        long layers = _engine.LayerChanges;
        int slot = -1;
        for (int i = 0; i < _fewMask.Length; i++)
            if (_fewCount[i] != -2 && _fewMask[i] == layerMask) { slot = i; break; }
        if (slot < 0)
        {
            slot = _fewNext;
            _fewNext = (_fewNext + 1) % _fewMask.Length;
            _fewMask[slot] = layerMask;
            _fewCount[slot] = -2;
        }
        if (_fewCount[slot] == -2 || _fewMembership[slot] != _membership || _fewLayers[slot] != layers)
        {
            var few = _few[slot];
            Array.Clear(few);
            int n = 0;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!OnLayers(c, layerMask)) continue;
                if (n == FewColliders)
                {
                    Array.Clear(few);
                    n = -1;
                    break;
                }
                few[n++] = c;
            }
            _fewCount[slot] = n;
            _fewMembership[slot] = _membership;
            _fewLayers[slot] = layers;
        }
        if (_fewCount[slot] < 0) return false;
        list = _few[slot];
        count = _fewCount[slot];
        FewListAnswers++;
        return true;
    }

    private bool OverlapsAnyOf(Collider[] few, int count, in ShapeSupport shape, Vector3 center, Quaternion rot, Vector3 extents, float sphereRadius)
    {
        var box = JitterMath.Box(center - extents, center + extents);
        var treeBox = new TreeBox(in box);
        var nodes = _tree.Nodes;
        int root = _tree.Root;
        for (int i = 0; i < count; i++)
        {
            var c = few[i];
            if (!Accepts(c) || !TreeFinds(c, in box, in treeBox, nodes, root)) continue;
            if (Overlaps(shape, center, rot, sphereRadius, c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the tree's box query would hand on this collider: its own bounds touch the box, and so does the
    /// tree box of every node on the way down to it (the root is always entered). The tree's own tests, in its terms.
    /// </summary>
    private static bool TreeFinds(Collider c, in JBoundingBox box, in TreeBox treeBox, ReadOnlySpan<DynamicTree.Node> nodes, int root)
    {
        if (JBoundingBox.Disjoint(c.Bounds, box)) return false;
        for (int n = c.TreeNode; n != root; n = nodes[n].Parent)
        {
            if (n < 0) return false;
            if (TreeBox.Disjoint(nodes[n].ExpandedBox, treeBox)) return false;
        }
        return true;
    }

    /// <summary>Keeps the broad phase's candidates the query under way accepts.</summary>
    private readonly struct AcceptedSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;

        public AcceptedSink(PhysicsWorld world) => _world = world;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is Collider c && _world.Accepts(c)) _world._candidates.Add(c);
        }
    }

    internal Vector3 BoundsOf(Collider c, out Vector3 max)
    {
        max = JitterMath.V(c.Bounds.Max);
        return JitterMath.V(c.Bounds.Min);
    }

    /// <summary>Broad phase: colliders whose bounds touch the box.</summary>
    internal void Candidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        var sink = new ColliderSink { List = into };
        var box = JitterMath.Box(min, max);
        _tree.Query(ref sink, in box);
    }

    /// <summary>Broad phase into a sink of the caller's: each proxy whose bounds touch the box, in the tree's order.</summary>
    internal void Candidates<TSink>(Vector3 min, Vector3 max, ref TSink sink) where TSink : struct, ISink<IDynamicTreeProxy>
    {
        var box = JitterMath.Box(min, max);
        _tree.Query(ref sink, in box);
    }

    /// <summary>Exact overlap of a convex query shape with a collider.</summary>
    internal static bool Overlaps(in ShapeSupport shape, Vector3 center, Quaternion rot, float roughRadius, Collider c)
    {
        if (c is Terrain t)
        {
            // Terrain: test the query's lowest point region as a sphere of its radius.
            var low = shape.Kind == SupportKind.Capsule
                ? center - Vector3.Transform(Vector3.UnitY, rot) * shape.HalfSegment * MathF.Sign(Vector3.Transform(Vector3.UnitY, rot).Y + 1e-6f)
                : center;
            float r = shape.Kind == SupportKind.Box ? MathF.Max(shape.HalfExtents.X, MathF.Max(shape.HalfExtents.Y, shape.HalfExtents.Z)) : roughRadius;
            return t.SpherePenetration(low, r, out _) > 0f;
        }
        if (!c.TryGetSupport(out var other)) return false;
        var qa = JitterMath.J(rot);
        var qb = JitterMath.J(c.ShapeRotation);
        var pa = JitterMath.J(center);
        var pb = JitterMath.J(c.ShapePosition);
        return NarrowPhase.Overlap(shape, other, qa, qb, pa, pb);
    }

    /// <summary>
    /// Penetration of a convex shape into a collider: the depth (negative when apart) and the unit
    /// normal along which the shape must move to get out.
    /// </summary>
    internal static bool Penetration(in ShapeSupport shape, Vector3 center, Quaternion rot, Collider c, out Vector3 pushNormal, out float depth)
    {
        pushNormal = Vector3.UnitY;
        depth = float.NegativeInfinity;
        if (!c.TryGetSupport(out var other)) return false;
        var qa = JitterMath.J(rot);
        var qb = JitterMath.J(c.ShapeRotation);
        var pa = JitterMath.J(center);
        var pb = JitterMath.J(c.ShapePosition);
        if (!NarrowPhase.Collision(shape, other, qa, qb, pa, pb, out _, out _, out var n, out float pen)) return false;
        var nv = JitterMath.V(n);
        float len = nv.Length();
        if (len < 1e-9f) return false;
        pushNormal = -nv / len;
        depth = pen;
        return true;
    }
}
