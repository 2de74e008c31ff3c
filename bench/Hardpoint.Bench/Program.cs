/*
 * Builds the command line, then takes one of three routes and returns its result as the process
 * exit code. A named probe is checked first and runs a single measurement in this process.
 * Otherwise the mission number is validated, and then either the render demo runs or the remaining
 * options are packed into settings for the full benchmark run. The order matters: a probe returns
 * before the mission check, and the demo returns before any screenshot folder is created.
 */
using System.CommandLine;

namespace Hardpoint.Bench;

/// <summary>`dotnet run -c Release --project bench/Hardpoint.Bench`: the benchmarks, or the render demo.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<int>("--scene") { Description = "Mission of the drawn-frame figures.", DefaultValueFactory = _ => 1 };
        var repeats = new Option<int>("--repeats") { Description = "Repeats of each load and headless figure.", DefaultValueFactory = _ => 5 };
        var windowRepeats = new Option<int>("--window-repeats") { Description = "Window processes per quality level.", DefaultValueFactory = _ => 3 };
        var only = new Option<string?>("--only") { Description = "Comma-separated sections: micro, load, startup, frames, fight, paused, window." };
        var msaa = new Option<bool>("--msaa") { Description = "Drawn frames with 4x multisampling." };
        var screenshots = new Option<string?>("--screenshots") { Description = "Save a screenshot of each quality level into this folder." };
        var demo = new Option<string?>("--demo") { Description = "Draw the render demo instead and save its last frame as PNG to this file." };
        // One measurement in this process, for the parent run.
        var probe = new Option<string?>("--probe") { Hidden = true };
        // The load, frames and window probes take their mission from here and ignore --scene, so
        // the 1 to 5 check does not cover it.
        var mission = new Option<int>("--mission") { Hidden = true, DefaultValueFactory = _ => 1 };
        var cache = new Option<string?>("--cache") { Hidden = true };
        var windows = new Option<int>("--windows") { Hidden = true, DefaultValueFactory = _ => 5 };
        // With no default factory, leaving this out gives 0; the same goes for --turrets and
        // --quality.
        var enemies = new Option<int>("--enemies") { Hidden = true };
        var turrets = new Option<int>("--turrets") { Hidden = true };
        var quality = new Option<int>("--quality") { Hidden = true };
        var frames = new Option<int>("--frames") { Hidden = true, DefaultValueFactory = _ => 600 };
        var screenshot = new Option<string?>("--screenshot") { Hidden = true };
        var phases = new Option<bool>("--phases") { Description = "With --probe window: also print the game thread's milliseconds a frame in each phase." };
        var root = new RootCommand("Hardpoint benchmarks: cold loads, start-up, headless frames, fights at 1x/5x/10x, drawn frames per quality level, each against its goal.")
        {
            scene, repeats, windowRepeats, only, msaa, screenshots, demo, probe, mission, cache, windows, enemies, turrets, quality, frames, screenshot, phases,
        };
        root.SetAction(p =>
        {
            if (p.GetValue(probe) is { } name)
            {
                // An unknown probe name exits with 2, like a bad --scene. The window probe raises
                // its frame count to at least 10, so --frames 3 runs 10.
                return name switch
                {
                    "load" => Probes.Load(p.GetValue(mission), p.GetValue(cache)),
                    "frames" => Probes.Frames(p.GetValue(mission), p.GetValue(windows)),
                    "fight" => Probes.Fight(p.GetValue(enemies), p.GetValue(turrets), p.GetValue(windows)),
                    "startup" => Probes.Startup(),
                    "window" => Probes.Window(p.GetValue(mission), p.GetValue(quality), p.GetValue(msaa), Math.Max(10, p.GetValue(frames)), p.GetValue(screenshot), p.GetValue(phases)),
                    _ => 2,
                };
            }
            if (p.GetValue(scene) is < 1 or > 5)
            {
                Console.Error.WriteLine($"bench: --scene must be 1 to 5, not {p.GetValue(scene)}.");
                return 2;
            }
            if (p.GetValue(demo) is { } file)
            {
                var result = RenderDemo.Run(file);
                Console.WriteLine(result);
                // Success needs both no error and a saved picture, so a demo that drew but could
                // not write its file exits with 1.
                return result.Error == null && result.ScreenshotSaved ? 0 : 1;
            }
            string? folder = p.GetValue(screenshots);
            if (folder != null) Directory.CreateDirectory(folder);
            // Repeat counts of zero or below become 1. The section list drops blanks and trims
            // names, so "load, ,fight" gives load and fight, and a missing --only gives an empty
            // list.
            return BenchRunner.Run(new BenchSettings
            {
                Scene = p.GetValue(scene),
                Repeats = Math.Max(1, p.GetValue(repeats)),
                WindowRepeats = Math.Max(1, p.GetValue(windowRepeats)),
                Msaa = p.GetValue(msaa),
                Screenshots = folder,
                Only = (p.GetValue(only) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            });
        });
        // The action's return value comes back through Invoke; arguments that fail to parse are
        // reported without running the action.
        return root.Parse(args).Invoke();
    }
}
