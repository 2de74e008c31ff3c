using System.Diagnostics;
using System.Runtime;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Devices;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Bench;

/// <summary>
/// The measurements, each run in a process of its own by <see cref="BenchRunner"/> (`--probe NAME ...`), so
/// that every figure starts from a cold runtime and window library. Each reports through <see cref="ChildRun.Report"/>.
/// </summary>
public static class Probes
{
    /// <summary>Game frames of warm-up before allocation and cost are counted: 30 s at 60 frames a second.</summary>
    public const int WarmupFrames = 1800;

    /// <summary>Frames in one counted window: 10 s of game.</summary>
    public const int WindowFrames = 600;

    /// <summary>Wall time without a method compiled that ends the runtime's warm-up (once its game frames have run).</summary>
    public const double QuietSeconds = 1.0;

    /// <summary>The longest warm-up of the runtime in wall time: what a player has had after the warm-up's game time.</summary>
    public const double WarmupSecondsMax = WarmupFrames / 60.0;

    /// <summary>
    /// Warms the runtime up on a throw-away copy of what is measured: its frames run until the runtime has
    /// compiled no method for <see cref="QuietSeconds"/> (and at least <see cref="WarmupFrames"/> of them).
    /// Headless frames run hundreds of times faster than 60 a second, so the measured run's 30 s of game warm-up
    /// pass in under a second of wall time, while tiered compilation works in wall time (a call-counting delay,
    /// then recompiles on a background thread): without this, the first windows measured code still on its way
    /// to its optimised form, which a player has long had after 30 s of play. A copy, so that the measured run
    /// still starts from its own 30 s of game and not from minutes of it. Returns the frames run and the wall
    /// time taken.
    /// </summary>
    public static (int Frames, double Seconds) WarmUpRuntime(Func<(Engine Engine, HeadlessHost Host)> make)
    {
        long start = Stopwatch.GetTimestamp(), quietSince = start;
        long compiled = JitInfo.GetCompiledMethodCount();
        var (engine, host) = make();
        int frames = 0;
        while (true)
        {
            host.RunFrame();
            frames++;
            long now = Stopwatch.GetTimestamp();
            long count = JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }
            if (frames < WarmupFrames) continue;
            if (Stopwatch.GetElapsedTime(quietSince, now).TotalSeconds >= QuietSeconds) break;
            if (Stopwatch.GetElapsedTime(start, now).TotalSeconds >= WarmupSecondsMax) break;
        }
        engine.Shutdown();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The copy's heap is not left for a collection during the measured windows.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (frames, seconds);
    }

    private static double SinceProcessStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The first load of a mission in this process: scene load, then the navigation grid (baked or from the cache).</summary>
    public static int Load(int mission, string? cacheDirectory)
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        options.CacheDirectory = cacheDirectory;
        var engine = GameSetup.CreateEngine(options);
        // The engine takes its synthesized sounds at the first clip look-up; the program makes them at start-up,
        // long before a mission loads, so they are taken here, outside the load's time.
        _ = engine.Audio.Clips;
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadSceneNow(mission);
        long t1 = Stopwatch.GetTimestamp();
        _ = engine.Navigation.Grid;
        long t2 = Stopwatch.GetTimestamp();
        ChildRun.Report(
            ("load_ms", Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds),
            ("scene_ms", Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds),
            ("bake_ms", Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds),
            ("from_cache", engine.Navigation.LastBakeFromCache ? 1 : 0));
        return 0;
    }

    /// <summary>Headless frames of a mission after the warm-up: heap bytes and microseconds per frame, per window of frames.</summary>
    public static int Frames(int mission, int windows)
    {
        var (warmFrames, warmSeconds) = WarmUpRuntime(() => MissionHost(mission));
        var (_, host) = MissionHost(mission);
        for (int i = 0; i < WarmupFrames; i++) host.RunFrame();
        for (int w = 0; w < windows; w++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            for (int i = 0; i < WindowFrames; i++) host.RunFrame();
            // Read before the report: its figures array would be counted too.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / WindowFrames;
            ChildRun.Report(("bytes_per_frame", allocated / (double)WindowFrames), ("us_per_frame", us), ("warmup_frames", warmFrames), ("warmup_s", warmSeconds));
        }
        return 0;
    }

    private static (Engine, HeadlessHost) MissionHost(int mission)
    {
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(mission);
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>A fight of the given size: per window of frames, the mean and 99th-percentile frame cost and heap bytes per frame.</summary>
    public static int Fight(int enemies, int turrets, int windows)
    {
        var (warmFrames, warmSeconds) = WarmUpRuntime(() =>
        {
            var copy = FightBench.Start(1, enemies, turrets);
            return (copy.Engine, copy.Host);
        });
        var fight = FightBench.Start(1, enemies, turrets);
        for (int i = 0; i < WarmupFrames; i++) fight.Host.RunFrame();
        var ticks = new long[WindowFrames];
        for (int w = 0; w < windows; w++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < WindowFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                fight.Host.RunFrame();
                ticks[i] = Stopwatch.GetTimestamp() - t0;
            }
            double mean = Stopwatch.GetElapsedTime(start).TotalMicroseconds / WindowFrames;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(ticks);
            double p99 = ticks[(int)Math.Ceiling(WindowFrames * 0.99) - 1] * 1e6 / Stopwatch.Frequency;
            ChildRun.Report(("us_per_frame", mean), ("p99_us", p99), ("bytes_per_frame", allocated / (double)WindowFrames),
                ("fighters", fight.Fighters), ("alive", fight.LiveFighters()), ("particles", fight.Engine.Particles.LiveParticleCount),
                ("warmup_frames", warmFrames), ("warmup_s", warmSeconds));
        }
        return 0;
    }

    /// <summary>Start-up: from the start of this process to the first frame of the main menu shown in the window.</summary>
    public static int Startup()
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        // As the program starts: no collection until the first frame, sounds made on a worker, the window's driver,
        // font and meshes and the menu's layer list begun on others while the engine is made, the menu's file read
        // while the window opens on a thread of its own, the menu loaded while that thread makes the renderer.
        StartupHeap.Hold();
        GameSetup.StartSynthesis();
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        options.Clock = new PollingClock();
        WindowRunner.Prepare();
        var readAhead = SceneReadAhead.Begin(options, 0);
        var engine = GameSetup.CreateEngine(options, loadLayers: false);
        double created = SinceProcessStartMs(), opened = double.NaN, loaded = double.NaN;
        double first = double.NaN;
        readAhead.Start(engine);
        var hooks = new WindowRunHooks
        {
            WindowOpen = e => { opened = SinceProcessStartMs(); readAhead.Activate(e); loaded = SinceProcessStartMs(); return 0; },
            FrameShown = _ =>
            {
                if (!double.IsNaN(first)) return;
                first = SinceProcessStartMs();
                StartupHeap.Release();
            },
        };
        var run = new RunOptions { Scene = 0, Frames = 2, Width = 1280, Height = 720 };
        WindowRunner.Run(engine, run, hooks);
        if (double.IsNaN(first)) return 1;
        ChildRun.Report(("first_frame_ms", first), ("engine_ms", created), ("window_ms", opened), ("menu_loaded_ms", loaded));
        return 0;
    }

    /// <summary>
    /// One quality level in a fresh window: warmed-up bare clear-and-present frames, back to back and then at the
    /// game's 60 Hz let go by the window's clock (the bare frame the drawn ones are held against), then the mission
    /// on the real clock with its frame pacer, then the bare frames again (the bare frame is the median of both). Each frame's work (input, simulation, drawing, present; not the pacer's wait),
    /// the interval between presents, timed when each buffer swap returned, and heap bytes per frame.
    /// </summary>
    public static int Window(int mission, int quality, bool msaa, int measured, string? screenshot, bool phases = false)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        const int bareWarmup = 120, bareFrames = 300, warmup = 600;
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        // The program's own window clock, which polls the devices while the pacer waits.
        var pollingClock = new PollingClock();
        options.Clock = pollingClock;
        options.ScreenWidth = 1280;
        options.ScreenHeight = 720;
        var engine = GameSetup.CreateEngine(options);
        engine.Screen.QualityLevel = quality;
        double[] bare = new double[2 * bareFrames];
        double[] barePaced = new double[2 * bareFrames];
        double[] work = new double[measured];
        double[] presented = new double[measured];
        double[] released = new double[measured];
        double[] polls = new double[measured];
        // The schedule's lag after each present: the next frame's wait ends that much later.
        double[] lags = new double[measured];
        int drawCalls = 0, seen = 0, count = 0;
        long bytesBefore = 0, bytesAfter = 0;
        double lagBefore = 0, lagAfter = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan bareCpu = default, cpuBefore = default, cpuAfter = default;
        // Bare frames back to back, then the same at the game's rate, each let go by the window's own clock as the
        // frame pacer does: the driver's threads then wake from a wait before every frame, as in the drawn frames.
        // Taken before the drawn frames and again after them, so that a machine busier at one time than the other
        // moves the bare frame as it moves the drawn ones.
        void MeasureBare(int half)
        {
            for (int i = 0; i < bareWarmup + bareFrames; i++)
            {
                if (i == bareWarmup && half == 0) { process.Refresh(); bareCpu = process.TotalProcessorTime; }
                long t = Stopwatch.GetTimestamp();
                BareFrame();
                if (i >= bareWarmup) bare[half * bareFrames + i - bareWarmup] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            if (half == 0) { process.Refresh(); bareCpu = process.TotalProcessorTime - bareCpu; }
            var pacer = new PollingClock();
            double next = pacer.Now;
            for (int i = 0; i < bareWarmup + bareFrames; i++)
            {
                next += 1.0 / 60.0;
                pacer.WaitUntil(next);
                long t = Stopwatch.GetTimestamp();
                BareFrame();
                if (i >= bareWarmup) barePaced[half * bareFrames + i - bareWarmup] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        var hooks = new WindowRunHooks
        {
            AfterOpen = e =>
            {
                MeasureBare(0);
                e.Scenes.LoadSceneNow(mission);
                return 0;
            },
            FrameShown = frame =>
            {
                // The window reads the clock straight after the buffer swap: when the frame reached the screen.
                if (seen++ < warmup || count >= measured) return;
                // Reading the process's times allocates: done before the heap count starts.
                if (count == 0) { FramePhases.Reset(); process.Refresh(); cpuBefore = process.TotalProcessorTime; bytesBefore = GC.GetAllocatedBytesForCurrentThread(); lagBefore = pollingClock.Lag; }
                if (count == measured - 1) { bytesAfter = GC.GetAllocatedBytesForCurrentThread(); process.Refresh(); cpuAfter = process.TotalProcessorTime; lagAfter = pollingClock.Lag; }
                work[count] = frame.Work * 1000.0;
                presented[count] = frame.Shown * 1000.0;
                released[count] = frame.LetGo * 1000.0;
                polls[count] = (frame.Polled - frame.Shown) * 1000.0;
                lags[count] = pollingClock.Lag * 1000.0;
                drawCalls += frame.DrawCalls;
                if (++count == measured)
                    MeasureBare(1);
            },
        };
        FramePhases.On = phases;
        var run = new RunOptions { Scene = mission, Frames = warmup + measured, Width = 1280, Height = 720, Msaa = msaa, Screenshot = screenshot };
        WindowRunner.Run(engine, run, hooks);
        if (count < measured) return 1;

        var intervals = new double[measured - 1];
        for (int i = 1; i < measured; i++) intervals[i - 1] = presented[i] - presented[i - 1];
        double meanInterval = intervals.Average();
        var deviation = intervals.Select(d => Math.Abs(d - meanInterval)).ToArray();
        // The same for the moments the pacer let each frame go (before its present), against its schedule as the
        // held-up presents moved it: how closely the wait hits its time. What the present adds is the difference.
        var releases = new double[measured - 2];
        for (int i = 2; i < measured; i++) releases[i - 2] = (released[i] - lags[i - 1]) - (released[i - 1] - lags[i - 2]);
        double meanRelease = releases.Average();
        var releaseDeviation = releases.Select(d => Math.Abs(d - meanRelease)).ToArray();
        var presents = new double[measured];
        for (int i = 0; i < measured; i++) presents[i] = presented[i] - released[i];
        // Frames whose own work took longer than the mean interval: no pacer can space those evenly.
        int late = work.Count(w => w > meanInterval);
        double bareMedian = Summary.Of(bare).Median, pacedMedian = Summary.Of(barePaced).Median, workMedian = Summary.Of(work).Median;
        ChildRun.Report(("bare_ms", pacedMedian), ("bare_before_ms", Summary.Of(barePaced[..bareFrames]).Median),
            ("bare_after_ms", Summary.Of(barePaced[bareFrames..]).Median), ("bare_back_to_back_ms", bareMedian), ("frame_ms", workMedian),
            ("ratio", workMedian / pacedMedian), ("ratio_back_to_back", workMedian / bareMedian),
            ("frame_p99_ms", Percentile(work, 99)), ("interval_ms", meanInterval), ("pacing_p99_ms", Percentile(deviation, 99)),
            ("release_p99_ms", Percentile(releaseDeviation, 99)), ("present_ms", Summary.Of(presents).Median), ("present_p99_ms", Percentile(presents, 99)),
            ("poll_ms", Summary.Of(polls).Median), ("poll_p99_ms", Percentile(polls, 99)), ("late_frames", late),
            // How far held-up presents moved the schedule on over the measured frames (the window's present lag).
            ("lag_ms", (lagAfter - lagBefore) * 1000.0),
            ("bytes_per_frame", (bytesAfter - bytesBefore) / (double)(measured - 1)), ("draw_calls", drawCalls / (double)measured),
            // Processor time of all the process's threads (the software rasteriser's too), which a busy machine disturbs less.
            ("cpu_ms", (cpuAfter - cpuBefore).TotalMilliseconds / (measured - 1)), ("bare_cpu_ms", bareCpu.TotalMilliseconds / bareFrames));
        if (phases)
            ChildRun.Report(Enum.GetValues<FramePhases.Phase>().Select(ph => ("phase_" + FramePhases.Name(ph) + "_ms", FramePhases.MeanMs(ph))).ToArray());
        return 0;
    }

    // Clear, finish and show: what every frame of the window costs with nothing drawn.
    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        GlFrame.Clear(new Raylib_cs.Color(120, 150, 190, 255));
        GlFrame.Finish();
        FramePresent.Swap();
        FramePresent.PollEvents();
    }

    private static double Percentile(double[] values, double p)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v[Math.Clamp((int)Math.Ceiling(p / 100.0 * v.Length) - 1, 0, v.Length - 1)];
    }
}
