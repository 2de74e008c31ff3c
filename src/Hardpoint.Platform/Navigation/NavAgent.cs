using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hardpoint.Platform;

/// <summary>
/// Walks its object along paths on the scene's navigation grid: speeds up and brakes with its acceleration,
/// turns at its angular speed, stops at its stopping distance, keeps its body clear of other agents and
/// stands on the grid's ground. The object's transform is the agent's position and facing, so a script may
/// move or turn the object as well.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Speeding up and braking, metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>How far before the destination the agent stops.</summary>
    public float StoppingDistance;

    /// <summary>Radius of the agent's body, for keeping clear of other agents.</summary>
    public float Radius = 0.5f;

    /// <summary>Seconds between path searches while the destination keeps moving to other cells.</summary>
    public float RepathInterval = 0.25f;

    private readonly List<Vector3> _path = new(32);
    // The neighbours' positions and radii, read once a step: nothing moves them while this agent steps.
    private Vector3[] _nearAt = new Vector3[16];
    private float[] _nearRadius = new float[16];
    private int _nearCount;
    private NavSteeringState _state;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _dirty;
    private int _plannedCell = -1;
    private double _plannedAt = double.NegativeInfinity;

    /// <summary>Where the navigation's neighbour grid keeps this agent; -1 while it is not registered.</summary>
    internal int GridSlot = -1;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination => _destination;

    /// <summary>Velocity of the last step.</summary>
    public Vector3 Velocity => _state.Velocity;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => _path.Count == 0 ? 0f : _state.RemainingDistance;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True once the agent stands within its stopping distance of the end of its path, or has none.</summary>
    public bool HasArrived => _path.Count == 0 || _state.Arrived;

    /// <summary>How the last path search went.</summary>
    public NavPathStatus PathStatus { get; private set; }

    /// <summary>The current smoothed path (start, corners, end).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>
    /// Sends the agent toward <paramref name="target"/>: the nearest walkable cell when the point is off the grid,
    /// the closest reachable point when it cannot be reached. False when the scene has no walkable grid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = Engine.Navigation.Grid;
        _destination = target;
        _hasDestination = true;
        if (grid == null) return false;
        int cell = grid.CellAt(target.X, target.Z);
        if (_path.Count == 0 || cell != _plannedCell || cell < 0) _dirty = true;
        // A first search, one after standing still and a stop where the agent stands run at once;
        // a destination that keeps moving is searched again at most every RepathInterval.
        bool now = _path.Count == 0 || _state.Arrived || Time.Time - _plannedAt >= RepathInterval
            || cell == grid.CellAt(Transform.Position.X, Transform.Position.Z);
        if (_dirty && now) Replan(grid);
        return true;
    }

    /// <summary>Forgets the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _hasDestination = false;
        _dirty = false;
        _plannedCell = -1;
        _state.Speed = 0f;
        _state.Velocity = Vector3.Zero;
        _state.Arrived = true;
    }

    protected internal override void OnEnabled() => Engine.Navigation.Register(this);

    protected internal override void OnDisabled()
    {
        Engine.Navigation.Unregister(this);
        _state.Velocity = Vector3.Zero;
        _state.Speed = 0f;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var grid = Engine.Navigation.Grid;
        if (grid == null || !(dt > 0f))
        {
            _state.Velocity = Vector3.Zero;
            return;
        }
        if (_dirty && _hasDestination && Time.Time - _plannedAt >= RepathInterval) Replan(grid);
        if (IsStopped || _path.Count == 0)
        {
            _state.Velocity = Vector3.Zero;
            _state.Speed = 0f;
            return;
        }

        Vector3 start = Transform.Position;
        _state.Position = start;
        _state.Yaw = NavSteering.YawOf(Transform.Forward);
        float yawBefore = _state.Yaw;
        // Neighbours that can touch the body or slow it: within three radii of the agent plus their own.
        _nearCount = 0;
        var neighbours = new NeighbourSink(this);
        Engine.Navigation.NearbyAgents(this, start, 3f * MathF.Max(0f, Radius) + 1f, ref neighbours);
        var settings = new NavSteeringSettings(Speed * CrowdFactor(start), Acceleration, AngularSpeed, StoppingDistance);
        NavSteering.Step(CollectionsMarshal.AsSpan(_path), ref _state, settings, dt);

        Vector3 p = _state.Position + Separation(_state.Position);
        // Pushes never carry the body onto blocked cells.
        int from = grid.CellAt(_state.Position.X, _state.Position.Z), to = grid.CellAt(p.X, p.Z);
        if (to != from && !grid.CanWalk(from, to)) p = _state.Position;
        p.Y = grid.SampleHeight(p.X, p.Z, _state.Position.Y);

        if (p != start)
        {
            Transform.Position = p;
            _state.Position = p;
            _state.Velocity = (p - start) / dt;
            Engine.Navigation.AgentMoved(this, p);
        }
        if (_state.Yaw != yawBefore) Transform.Rotation = Rotations.Euler(0f, _state.Yaw, 0f);
    }

    private void Replan(NavGrid grid)
    {
        _dirty = false;
        _plannedAt = Time.Time;
        _plannedCell = grid.CellAt(_destination.X, _destination.Z);
        PathStatus = grid.FindPath(Transform.Position, _destination, _path);
        float speed = _state.Speed;
        _state = new NavSteeringState { Position = Transform.Position, Speed = speed, Corner = 1 };
        _state.RemainingDistance = NavSteering.RemainingDistance(CollectionsMarshal.AsSpan(_path), 1, Transform.Position);
        _state.Arrived = _path.Count < 2 || _state.RemainingDistance <= StoppingDistance;
    }

    /// <summary>Reads each neighbour's position and radius as the grid finds it.</summary>
    private readonly struct NeighbourSink : AgentGrid.ISink
    {
        private readonly NavAgent _agent;
        public NeighbourSink(NavAgent agent) => _agent = agent;
        public void Add(NavAgent other, Transform transform) => _agent.AddNeighbour(other, transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddNeighbour(NavAgent other, Transform transform)
    {
        int n = _nearCount;
        if (n == _nearAt.Length)
        {
            Array.Resize(ref _nearAt, n * 2);
            Array.Resize(ref _nearRadius, n * 2);
        }
        _nearAt[n] = transform.Position;
        _nearRadius[n] = other.Radius;
        _nearCount = n + 1;
    }

    private Vector3 Separation(Vector3 position)
    {
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < _nearCount; i++)
        {
            // Most of the grid's candidates are well out of reach: a push of nothing, told without a root.
            if (PushesNothing(position, Radius, _nearAt[i], _nearRadius[i])) continue;
            push += NavSteering.SeparationFrom(position, Radius, _nearAt[i], _nearRadius[i]);
        }
        return push;
    }

    private float CrowdFactor(Vector3 position)
    {
        if (_path.Count < 2 || _state.Corner >= _path.Count) return 1f;
        Vector3 heading = _path[Math.Min(_state.Corner, _path.Count - 1)] - position;
        float factor = 1f;
        if (_nearCount == 0 || !NavSteering.CrowdHeading(heading, 2f * Radius, out float fx, out float fz)) return factor;
        for (int i = 0; i < _nearCount; i++)
        {
            // A neighbour whose gap is past the look-ahead leaves the factor as it is.
            if (SlowsNothing(position, Radius, _nearAt[i], _nearRadius[i])) continue;
            factor = MathF.Min(factor, NavSteering.CrowdSpeedFactorFrom(position, fx, fz, Radius,
                _nearAt[i], _nearRadius[i], 2f * Radius));
        }
        return factor;
    }

    /// <summary>A neighbour this far off is out of the push's reach (the radii together).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool PushesNothing(Vector3 at, float radius, Vector3 other, float otherRadius)
        => Beyond(at, other, radius + otherRadius);

    /// <summary>A neighbour this far off leaves a gap past the look-ahead of two radii.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SlowsNothing(Vector3 at, float radius, Vector3 other, float otherRadius)
        => Beyond(at, other, 3f * radius + otherRadius);

    /// <summary>
    /// True only when the horizontal distance is surely at or past <paramref name="reach"/>, rounding included
    /// (a millimetre and a part in ten thousand to spare); broken values (NaN) are never beyond.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Beyond(Vector3 a, Vector3 b, float reach)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        float r = reach * 1.0001f + 1e-3f;
        return dx * dx + dz * dz >= r * r && r > 0f;
    }
}
