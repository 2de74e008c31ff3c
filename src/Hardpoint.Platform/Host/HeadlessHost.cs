namespace Hardpoint.Platform;

/// <summary>Runs the engine with no window: a fixed real step per frame, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    private readonly Engine _engine;

    public HeadlessHost(Engine engine, float step = 1f / 60f)
    {
        _engine = engine;
        Step = step;
    }

    public float Step { get; }

    /// <summary>Called before each frame, after the previous one; writes input for the coming frame.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    public long FramesRun { get; private set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(_engine);
        if (_engine.Clock is SimulatedClock sim) sim.Advance(Step);
        _engine.RunFrame(Step);
        FramesRun++;
    }

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> frames have run (negative: no limit).</summary>
    public void Run(long maxFrames, Func<bool>? stop = null)
    {
        while (!_engine.App.QuitRequested && (maxFrames < 0 || FramesRun < maxFrames))
        {
            RunFrame();
            if (stop != null && stop()) break;
        }
        _engine.Shutdown();
    }
}
