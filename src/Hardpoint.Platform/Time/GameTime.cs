namespace Hardpoint.Platform;

/// <summary>Frame and physics time. Game time is real time times the global time scale.</summary>
public sealed class GameTime
{
    public const float PhysicsStep = 0.02f;
    /// <summary>Most physics steps one frame may run, so a long stall does not snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private float _timeScale = 1f;
    private double _physicsAccumulator;

    /// <summary>The frame's game-time step (the physics step while inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? (_timeScale > 0f ? PhysicsStep : 0f) : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => PhysicsStep;
    /// <summary>Game seconds since start-up.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since start-up (keeps running while the time scale is 0).</summary>
    public double RealTimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>True from the start of a frame to its end.</summary>
    public bool InFrame { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        InFrame = true;
        UnscaledDeltaTime = realDelta;
        FrameDelta = realDelta * _timeScale;
        RealTimeSinceStartup += realDelta;
        Time += FrameDelta;
        if (_timeScale > 0f) _physicsAccumulator += FrameDelta;
    }

    /// <summary>Takes one due physics step from the accumulator, if any.</summary>
    internal bool TakePhysicsStep()
    {
        if (_timeScale <= 0f || _physicsAccumulator < PhysicsStep - 1e-7) return false;
        _physicsAccumulator -= PhysicsStep;
        return true;
    }

    internal void DropPhysicsBacklog() => _physicsAccumulator = Math.Min(_physicsAccumulator, PhysicsStep);

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }
}
