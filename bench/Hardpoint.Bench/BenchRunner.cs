using System.Diagnostics;
using System.Globalization;
using Hardpoint.Desktop.Cli;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Bench;

/// <summary>`hardpoint --bench`: prints the figures the project tracks.</summary>
public static class BenchRunner
{
    public static int Run(RunOptions o)
    {
        Console.WriteLine("Hardpoint benchmarks");
        Console.WriteLine("navigation: " + NavBench.Run());
        Console.WriteLine("physics: " + PhysicsBench.Run());
        Console.WriteLine(FightBench.Run(o.Seed));
        Console.WriteLine(FightBench.Run(o.Seed, impacts: false));
        try
        {
            FrameLoop(o.Scene, o.Seed);
            Console.WriteLine("drawn frame: " + WindowBench.Run(o.Scene, o.Seed, 2));
            Console.WriteLine("drawn frame: " + WindowBench.Run(o.Scene, o.Seed, 0));
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"hardpoint: cannot load scene {o.Scene}: {e.Message}");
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
