using System.CommandLine;

namespace Hardpoint.Bench;

/// <summary>`dotnet run -c Release --project bench/Hardpoint.Bench`: the benchmarks, or the render demo.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<int>("--scene") { Description = "Mission for the frame-loop and drawn-frame figures.", DefaultValueFactory = _ => 1 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1UL };
        var demo = new Option<string?>("--demo") { Description = "Draw the render demo instead and save its last frame as PNG to this file." };
        var root = new RootCommand("Hardpoint benchmarks: figures of navigation, physics, fights, the frame loop and drawn frames.")
        {
            scene, seed, demo,
        };
        root.SetAction(p =>
        {
            if (p.GetValue(scene) is < 1 or > 5)
            {
                Console.Error.WriteLine($"bench: --scene must be 1 to 5, not {p.GetValue(scene)}.");
                return 2;
            }
            if (p.GetValue(demo) is { } file)
            {
                var result = RenderDemo.Run(file);
                Console.WriteLine(result);
                return result.Error == null && result.ScreenshotSaved ? 0 : 1;
            }
            return BenchRunner.Run(p.GetValue(scene), p.GetValue(seed));
        });
        return root.Parse(args).Invoke();
    }
}
