namespace Hardpoint.Platform;

/// <summary>
/// Runs the engine with no window: a fixed real step per frame. On the simulated clock (the default) a frame
/// moves the clock on by the step and runs as fast as the machine allows; a real clock is waited on.
/// </summary>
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
        var clock = _engine.Clock;
        clock.WaitUntil(clock.Now + Step);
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
