using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Agents bucketed by square cells of the x-z plane, so an agent finds the others near it without looking at
/// every agent. Rebuilt once a frame (agents a script moved are caught then) and kept up to date as agents step.
/// Buckets are hashed cells, so the grid has no bounds; an agent is found only from its own cell, never twice.
/// </summary>
internal sealed class AgentGrid
{
    private const int BucketCount = 1024; // a power of two
    private readonly int[] _head = new int[BucketCount];
    private int[] _next = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    // Each slot's transform, taken at the rebuild: an agent's object, and so its transform, never changes.
    private Transform[] _transforms = new Transform[64];
    private int _slots;
    private readonly List<NavAgent> _agents;
    private long _builtFrame = -1;
    private bool _dirty = true;

    public AgentGrid(List<NavAgent> agents, float cellSize)
    {
        _agents = agents;
        CellSize = cellSize;
    }

    /// <summary>Edge of one cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>How far an agent may have moved since the grid saw it and still be found: queries reach this much further.</summary>
    public const float Slack = 1f;

    /// <summary>The agent list changed: slots are renumbered on the next query.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>Largest radius among the agents at the last rebuild.</summary>
    public float MaxRadius { get; private set; }

    /// <summary>
    /// Appends to <paramref name="into"/> every agent other than <paramref name="self"/> whose position, as last
    /// seen, lies within <paramref name="reach"/> + the largest agent radius + <see cref="Slack"/> of
    /// <paramref name="at"/> (a box test, so the caller still checks the exact distance).
    /// </summary>
    public void Near(NavAgent self, Vector3 at, float reach, long frame, List<NavAgent> into)
    {
        var sink = new ListSink(into);
        Near(self, at, reach, frame, ref sink);
    }

    /// <summary>Something that takes the agents <see cref="Near{TSink}"/> finds, one at a time in the order found.</summary>
    internal interface ISink
    {
        /// <summary>An agent found, with its transform.</summary>
        void Add(NavAgent agent, Transform transform);
    }

    private readonly struct ListSink : ISink
    {
        private readonly List<NavAgent> _into;
        public ListSink(List<NavAgent> into) => _into = into;
        public void Add(NavAgent agent, Transform transform) => _into.Add(agent);
    }

    /// <summary>As <see cref="Near(NavAgent, Vector3, float, long, List{NavAgent})"/>, handing each agent to the sink in the same order.</summary>
    public void Near<TSink>(NavAgent self, Vector3 at, float reach, long frame, ref TSink sink) where TSink : struct, ISink
    {
        if (_dirty || frame != _builtFrame) Rebuild(frame);
        float r = reach + MaxRadius + Slack;
        if (!(r < CellSize * 64f)) r = CellSize * 64f;
        int x0 = Cell(at.X - r), x1 = Cell(at.X + r), z0 = Cell(at.Z - r), z1 = Cell(at.Z + r);
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int i = _head[Bucket(cx, cz)]; i >= 0; i = _next[i])
            {
                if (_cellX[i] != cx || _cellZ[i] != cz) continue;
                var a = _agents[i];
                if (a != self) sink.Add(a, _transforms[i]);
            }
        }
    }

    /// <summary>Follows an agent that stepped to <paramref name="to"/>.</summary>
    public void Moved(NavAgent agent, Vector3 to)
    {
        int i = agent.GridSlot;
        if (_dirty || i < 0 || i >= _agents.Count || _agents[i] != agent) return;
        int cx = Cell(to.X), cz = Cell(to.Z);
        if (cx == _cellX[i] && cz == _cellZ[i]) return;
        Unlink(i);
        Link(i, cx, cz);
    }

    private void Rebuild(long frame)
    {
        _builtFrame = frame;
        _dirty = false;
        Array.Fill(_head, -1);
        int n = _agents.Count;
        if (_next.Length < n)
        {
            int size = Math.Max(n, _next.Length * 2);
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _transforms = new Transform[size];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.GridSlot = i;
            if (a.Radius > maxRadius) maxRadius = a.Radius;
            var t = a.Transform;
            _transforms[i] = t;
            var p = t.Position;
            Link(i, Cell(p.X), Cell(p.Z));
        }
        MaxRadius = maxRadius;
        // No transform of an agent gone from the list is held on to.
        if (_slots > n) Array.Clear(_transforms, n, _slots - n);
        _slots = n;
    }

    private void Link(int i, int cx, int cz)
    {
        int b = Bucket(cx, cz);
        _cellX[i] = cx;
        _cellZ[i] = cz;
        _next[i] = _head[b];
        _head[b] = i;
    }

    private void Unlink(int i)
    {
        int b = Bucket(_cellX[i], _cellZ[i]);
        if (_head[b] == i) { _head[b] = _next[i]; return; }
        for (int j = _head[b]; j >= 0; j = _next[j])
        {
            if (_next[j] == i) { _next[j] = _next[i]; return; }
        }
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        // Far-off or broken positions all land in the outermost cells instead of overflowing.
        if (!(c > -1e6f)) return -1_000_000;
        if (!(c < 1e6f)) return 1_000_000;
        return (int)c;
    }

    private static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (BucketCount - 1));
}
