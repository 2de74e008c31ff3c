using System.Diagnostics;
using System.Globalization;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>Prints the figures the project tracks.</summary>
public static class BenchRunner
{
    /// <summary>The test scenes (tests/content), copied next to the benchmark.</summary>
    public static string TestContentRoot => Path.Combine(AppContext.BaseDirectory, "test-content");

    public static int Run(int scene, ulong seed)
    {
        Console.WriteLine("Hardpoint benchmarks");
        Console.WriteLine("navigation: " + NavBench.Run());
        Console.WriteLine("physics: " + PhysicsBench.Run());
        Console.WriteLine(FightBench.Run(seed));
        Console.WriteLine(FightBench.Run(seed, impacts: false));
        try
        {
            FrameLoop(scene, seed);
            Console.WriteLine("drawn frame: " + WindowBench.Run(scene, seed, 2));
            Console.WriteLine("drawn frame: " + WindowBench.Run(scene, seed, 0));
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"bench: cannot load scene {scene}: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>Steady-state cost and heap allocation of the headless frame loop in a mission.</summary>
    private static void FrameLoop(int scene, ulong seed)
    {
        var options = GameSetup.Options(null, seed);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(scene);
        var host = new HeadlessHost(engine);
        for (int i = 0; i < 600; i++) host.RunFrame();
        const int n = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) host.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame loop, scene {scene}, headless: {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} us/frame, {bytes / (double)n:0.#} heap bytes/frame over {n} frames"));
    }
}
