using System.Diagnostics;
using System.Globalization;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Bench;

/// <summary>
/// The drawn-frame figure: a mission in the window at 1280×720 on the real clock with its frame pacer,
/// frame work time (mean, 99th percentile), a bare clear-and-present frame of the same window, draw calls,
/// frame-interval spread and heap bytes per frame.
/// </summary>
public static class WindowBench
{
    // The warm-up covers patrolling enemies' first 6 s, while their queued walk-point searches still grow the scheduler.
    public const int WarmupFrames = 420, MeasuredFrames = 600, BareFrames = 300;

    /// <summary>One line of figures, or why the run was skipped.</summary>
    public static string Run(int scene, ulong seed, int qualityLevel = 2)
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null) return "skipped (" + problem + ")";

        var options = GameSetup.Options(null, seed);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        options.ScreenWidth = 1280;
        options.ScreenHeight = 720;
        var engine = GameSetup.CreateEngine(options);
        engine.Screen.QualityLevel = qualityLevel;
        var recorder = new FrameRecorder(MeasuredFrames, WarmupFrames);
        long bytesBefore = 0, bytesAfter = 0;
        var hooks = new WindowRunHooks
        {
            FrameShown = recorder.Record,
            // Loaded after the bare frames, so the frame pacer's schedule starts with the mission's first frame.
            AfterOpen = e =>
            {
                recorder.BareFrameMs = TimeBareFrames(BareFrames);
                e.Scenes.LoadSceneNow(scene);
                return 0;
            },
            BeforeFrame = e =>
            {
                long f = e.Time.FrameCount;
                if (f == WarmupFrames) bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                if (f == WarmupFrames + MeasuredFrames - 1) bytesAfter = GC.GetAllocatedBytesForCurrentThread();
            },
        };
        var run = new RunOptions { Scene = scene, Frames = WarmupFrames + MeasuredFrames, Width = 1280, Height = 720 };
        // The window run writes its own error line when it cannot open.
        if (WindowRunner.Run(engine, run, hooks) != 0 && recorder.Count == 0) return "skipped (the window did not open)";

        var bare = recorder.BareFrameMs;
        var intervals = recorder.IntervalsMs();
        double bareMean = FrameRecorder.Mean(bare, bare.Length);
        double bareP99 = FrameRecorder.Percentile(bare, bare.Length, 99);
        double iMean = FrameRecorder.Mean(intervals, intervals.Length);
        double iSd = FrameRecorder.StdDev(intervals);
        double iP1 = FrameRecorder.Percentile(intervals, intervals.Length, 1);
        double iP99 = FrameRecorder.Percentile(intervals, intervals.Length, 99);
        int frames = Math.Max(1, recorder.Count - 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene {scene}, quality {engine.Screen.QualityNames[Math.Clamp(qualityLevel, 0, engine.Screen.QualityNames.Length - 1)]}, at 1280x720 over {recorder.Count} frames: frame {recorder.MeanWorkMs():0.00} ms mean, {recorder.PercentileWorkMs(99):0.00} ms p99, {recorder.FramesOver(1000.0 / 60):0} over 16.7 ms; " +
            $"bare frame (clear + present) {bareMean:0.00} ms mean, {bareP99:0.00} ms p99; {recorder.MeanDrawCalls():0.0} draw calls/frame; " +
            $"paced intervals {iMean:0.000} ms mean, {iSd:0.000} ms sd, p1..p99 {iP1:0.000}..{iP99:0.000} ms; " +
            $"{(bytesAfter - bytesBefore) / (double)frames:0} heap bytes/frame");
    }

    /// <summary>Times clear-and-present frames of the open window, in ms.</summary>
    private static double[] TimeBareFrames(int n)
    {
        var times = new double[n];
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 150, 190, 255));
            Raylib.EndDrawing();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }
}
