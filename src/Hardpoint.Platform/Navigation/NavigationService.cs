using System.Diagnostics;
using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Holds the scene's walkable grid and its agents. A scene that asks for navigation gets its grid baked
/// on first use after the scene is built, when its colliders exist.
/// </summary>
public sealed class NavigationService
{
    private readonly Engine _engine;
    private readonly List<NavAgent> _agents = new();
    private NavGridSettings? _pending;
    private NavGrid? _grid;

    private readonly AgentGrid _agentGrid;

    internal NavigationService(Engine engine)
    {
        _engine = engine;
        _agentGrid = new AgentGrid(_agents, 4f);
    }

    /// <summary>The world baking reads; null bakes from the physics world's static layers.</summary>
    public INavBakeSource? Source { get; set; }

    /// <summary>The grid of the current scene, baked now if the scene asked for one; null when it did not.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (_pending != null)
            {
                var settings = _pending;
                _pending = null;
                Bake(settings);
            }
            return _grid;
        }
    }

    /// <summary>Time the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents that are enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>True when the last grid came from the cache folder instead of a bake.</summary>
    public bool LastBakeFromCache { get; private set; }

    /// <summary>
    /// Bakes the grid at once and makes it the current one. A grid baked from the physics world is kept in the
    /// cache folder, when there is one, and taken from there while the scene's colliders stay the same.
    /// </summary>
    public NavGrid Bake(NavGridSettings settings)
    {
        _pending = null;
        var sw = Stopwatch.StartNew();
        LastBakeFromCache = false;
        string? folder = _engine.Options.CacheDirectory;
        if (Source == null && !string.IsNullOrEmpty(folder))
        {
            var source = new PhysicsNavSource(_engine.Physics);
            var cache = new NavBakeCache(folder);
            string scene = _engine.Scenes.ActiveName ?? "scene";
            byte[] key = NavBakeCache.KeyOf(_engine.Physics, source, settings);
            var kept = cache.TryLoad(scene, key, settings);
            if (kept != null)
            {
                _grid = kept;
                LastBakeFromCache = true;
            }
            else
            {
                _grid = NavGrid.Bake(source, settings);
                cache.Store(scene, key, _grid);
            }
        }
        else
        {
            _grid = NavGrid.Bake(Source ?? new PhysicsNavSource(_engine.Physics), settings);
        }
        LastBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        return _grid;
    }

    /// <summary>Path query on the current grid; <see cref="NavPathStatus.None"/> without one.</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        var grid = Grid;
        if (grid == null)
        {
            path.Clear();
            return NavPathStatus.None;
        }
        return grid.FindPath(from, to, path);
    }

    /// <summary>Called after a scene's objects exist, before their creation hooks.</summary>
    internal void OnSceneBuilt(SceneSettings settings)
    {
        _grid = null;
        _pending = settings.BakeNavigation ? SettingsOf(settings) : null;
    }

    internal static NavGridSettings SettingsOf(SceneSettings s) => new()
    {
        CellSize = s.NavCellSize,
        AgentRadius = s.NavAgentRadius,
        MaxSlope = s.NavMaxSlope,
        StepHeight = s.NavStepHeight,
        MinX = s.NavBoundsMin.X,
        MinZ = s.NavBoundsMin.Y,
        MaxX = s.NavBoundsMax.X,
        MaxZ = s.NavBoundsMax.Y,
    };

    internal void Register(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        _agentGrid.Invalidate();
    }

    internal void Unregister(NavAgent agent)
    {
        if (_agents.Remove(agent)) _agentGrid.Invalidate();
        agent.GridSlot = -1;
    }

    /// <summary>
    /// Appends the enabled agents other than <paramref name="self"/> that may lie within <paramref name="reach"/>
    /// plus their own radius of <paramref name="at"/>: every such agent, and a few more, in no set order.
    /// </summary>
    internal void NearbyAgents(NavAgent self, Vector3 at, float reach, List<NavAgent> into)
        => _agentGrid.Near(self, at, reach, _engine.Time.FrameCount, into);

    /// <summary>The same agents in the same order, handed to a sink of the caller's.</summary>
    internal void NearbyAgents<TSink>(NavAgent self, Vector3 at, float reach, ref TSink sink) where TSink : struct, AgentGrid.ISink
        => _agentGrid.Near(self, at, reach, _engine.Time.FrameCount, ref sink);

    /// <summary>Tells the neighbour grid an agent stepped.</summary>
    internal void AgentMoved(NavAgent agent, Vector3 to) => _agentGrid.Moved(agent, to);
}
