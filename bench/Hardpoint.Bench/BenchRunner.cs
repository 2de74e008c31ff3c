/*
 * Runs the benchmark sections that the settings ask for, one after another, and prints their
 * figures. Most sections go through Repeat or ChildRun.Run, which start a probe process and hand
 * back its figures as lists by name, or null when it failed. Collect joins those lists over the
 * runs, Summary condenses them, and Goal turns a summary and a limit into one line of text. Goal
 * lines gather in a list while the sections run and are printed only at the end. Heap bytes and
 * pacing figures are pooled across scenes or quality levels first, so that one goal covers them
 * together.
 */
using System.Globalization;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>
/// Prints the figures the project tracks. Every measurement runs in fresh processes (one per quality level, per
/// cold load, per fight size), and every figure is given as min/median/max over its repeats. The run ends with
/// one line per goal: the figure, the goal and whether it is met.
/// </summary>
public static class BenchRunner
{
    /// <summary>The test scenes (tests/content), copied next to the benchmark.</summary>
    public static string TestContentRoot => Path.Combine(AppContext.BaseDirectory, "test-content");

    /// <summary>
    /// The position in this array is the number passed to the probe as --quality, so the order must
    /// match the engine's quality levels. The lowercased name also goes into the screenshot's file
    /// name.
    /// </summary>
    private static readonly string[] QualityNames = { "Low", "Medium", "High" };
    /// <summary>
    /// Multiples of mission 1's fighters. The goals look up 5 and 10 by value, so dropping either
    /// from this list silently drops its goals as well.
    /// </summary>
    private static readonly int[] Scales = { 1, 5, 10 };

    /// <summary>
    /// A failed probe does not stop the run: its figures are missing, and depending on the section
    /// its goal is left out or judged on the runs that are left. The return value is 0 even when
    /// goals are missed, so a caller has to read the verdicts from the output.
    /// </summary>
    public static int Run(BenchSettings s)
    {
        var goals = new List<string>();
        // Heap bytes per frame from the frames, fight and window sections, judged together after
        // the last section.
        var allocations = new List<double>();
        // One p99 per window process, pooled over the quality levels, so the pacing goal is held
        // against the worst process of any level.
        var pacing = new List<double>();
        Console.WriteLine($"Hardpoint benchmarks: min/median/max over repeats, each probe a fresh process ({DateTime.Now:yyyy-MM-dd HH:mm})");
        // These two are called directly rather than through ChildRun, and are printed without
        // adding a goal.
        if (s.Wants("micro"))
        {
            Console.WriteLine("navigation: " + NavBench.Run());
            Console.WriteLine("physics: " + PhysicsBench.Run());
        }

        if (s.Wants("load"))
        {
            // The process id in the name keeps two benchmark runs going at the same time out of
            // each other's cache.
            string cache = Path.Combine(Path.GetTempPath(), $"hardpoint-bench-{Environment.ProcessId}");
            try
            {
                for (int mission = 1; mission <= 5; mission++)
                {
                    // The first run bakes into an empty cache folder; the others find the kept grid.
                    var first = ChildRun.Run(["--probe", "load", "--mission", Text(mission), "--cache", cache]);
                    var runs = Repeat(s.Repeats, () => ChildRun.Run(["--probe", "load", "--mission", Text(mission), "--cache", cache]));
                    var load = Collect(runs, "load_ms");
                    var bake = Collect(runs, "bake_ms");
                    // The probe reports from_cache as 1 or 0, so counting the values above zero
                    // gives the number of runs that found the kept grid.
                    int cached = Collect(runs, "from_cache").Count(v => v > 0);
                    Console.WriteLine($"mission {mission}, first load in a fresh process: load {Summary.Of(load).Format("0")} ms " +
                        $"(scene {Summary.Of(Collect(runs, "scene_ms")).Format("0")} ms, navigation {Summary.Of(bake).Format("0")} ms, from the cache {cached} of {runs.Count}); " +
                        $"with an empty cache: load {Fig(first, "load_ms", "0")} ms, bake {Fig(first, "bake_ms", "0")} ms");
                    goals.Add(Goal($"mission {mission} load", Summary.Of(load), "ms", 300, "0"));
                    // The probe's bake_ms is the time until the grid is available, whether baked
                    // or read from the cache. This goal and the one before it judge the repeats;
                    // the empty-cache run is only printed.
                    goals.Add(Goal($"mission {mission} navigation bake", Summary.Of(bake), "ms", 200, "0"));
                }
            }
            finally
            {
                // Clean-up is best effort: a locked file must not end the benchmark. A folder that
                // was never created lands here too, since DirectoryNotFoundException is an
                // IOException.
                try { Directory.Delete(cache, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        if (s.Wants("startup"))
        {
            var runs = Repeat(s.Repeats, () => ChildRun.Run(["--probe", "startup"]));
            var first = Summary.Of(Collect(runs, "first_frame_ms"));
            Console.WriteLine(runs.Count == 0 ? "start-up: skipped (no display, or the window did not open)" : $"start-up to the first main-menu frame: {first.Format("0")} ms (engine ready at {Summary.Of(Collect(runs, "engine_ms")).Format("0")} ms, " +
                $"window open at {Summary.Of(Collect(runs, "window_ms")).Format("0")} ms, menu loaded at {Summary.Of(Collect(runs, "menu_loaded_ms")).Format("0")} ms)");
            // Without a display the probe exits with code 3 and yields no run, so the goal is left
            // out rather than listed without a figure.
            if (runs.Count > 0) goals.Add(Goal("start-up to the first frame", first, "ms", 400, "0"));
        }

        if (s.Wants("frames"))
        {
            for (int mission = 1; mission <= 5; mission++)
            {
                // Here the repeats are windows of frames within one process, so that the long
                // warm-up is paid once per mission. The probe reports a line per window, which
                // makes each list s.Repeats values long.
                var run = ChildRun.Run(["--probe", "frames", "--mission", Text(mission), "--windows", Text(s.Repeats)]);
                if (run == null) continue;
                var bytes = run.GetValueOrDefault("bytes_per_frame") ?? new List<double>();
                allocations.AddRange(bytes);
                Console.WriteLine($"mission {mission}, headless, after {Probes.WarmupFrames / 60} s of play, per {Probes.WindowFrames / 60} s: " +
                    $"{Summary.Of(run["us_per_frame"]).Format()} us/frame, {Summary.Of(bytes).Format("0.00")} heap bytes/frame; " +
                    $"runtime warmed up on a copy first: {Fig(run, "warmup_frames", "0")} frames in {Fig(run, "warmup_s", "0.0")} s");
            }
        }

        if (s.Wants("fight"))
        {
            var (enemies, turrets) = MissionFighters(1);
            // Microseconds per frame by scale, one value per window. A scale whose probe failed
            // has no entry, and the goals below check for that.
            var cost = new Dictionary<int, List<double>>();
            foreach (int k in Scales)
            {
                var run = ChildRun.Run(["--probe", "fight", "--enemies", Text(enemies * k), "--turrets", Text(turrets * k), "--windows", Text(s.Repeats)], timeoutSeconds: 900);
                if (run == null) continue;
                cost[k] = run["us_per_frame"];
                allocations.AddRange(run["bytes_per_frame"]);
                Console.WriteLine($"fight at {k}x mission 1 ({enemies * k} enemies, {turrets * k} turrets), headless, per {Probes.WindowFrames / 60} s: " +
                    $"{Summary.Of(run["us_per_frame"]).Format()} us/frame mean, p99 {Summary.Of(run["p99_us"]).Format()} us, " +
                    $"{Summary.Of(run["bytes_per_frame"]).Format("0.00")} heap bytes/frame, {Summary.Of(run["alive"]).Format("0")} alive, ~{Summary.Of(run["particles"]).Format("0")} particles; " +
                    $"runtime warmed up on a copy first: {Fig(run, "warmup_frames", "0")} frames in {Fig(run, "warmup_s", "0.0")} s, until it compiled nothing for {Probes.QuietSeconds:0.#} s");
            }
            // The limit is 2 % of a 60 Hz frame: 1,000,000 / 60 * 0.02 = 333.3 us. It prints as
            // 333, but the comparison uses the unrounded value.
            if (cost.TryGetValue(10, out var ten))
                goals.Add(Goal($"fight simulation at 10x mission 1's enemies ({(enemies + turrets) * 10} fighters)", Summary.Of(ten), "us", 1e6 / 60 * 0.02, "0"));
            if (cost.TryGetValue(10, out ten) && cost.TryGetValue(5, out var five))
            {
                // Pairs the windows by position, first with first, and stops at the shorter list.
                // Twice the fighters at linear cost give 2.0, so 2.2 leaves 10 % of room;
                // quadratic growth would show as about 4.
                var ratios = ten.Zip(five, (a, b) => a / b).ToList();
                goals.Add(Goal("fight cost 10x / 5x (linear is 2.0)", Summary.Of(ratios), "x", 2.2, "0.00"));
            }
        }

        if (s.Wants("paused"))
        {
            var paused = PausedFrameBench.Run();
            Console.WriteLine("revive panel, mission 1, headless: " + paused);
            // There is a single ratio, so min, median and max are the same number.
            goals.Add(Goal($"frame cost after {PausedFrameBench.PausedFrames} frames on the revive panel / normal play", Summary.Of([paused.PausedRatio]), "x", 1.5, "0.00"));
        }

        if (s.Wants("window"))
        {
            // Asked once here so that no window processes are started only to fail one by one on
            // the same problem.
            string? problem = DisplayCheck.Problem();
            if (problem != null)
            {
                Console.WriteLine($"drawn frames: skipped ({problem})");
            }
            else
            {
                for (int q = 0; q < QualityNames.Length; q++)
                {
                    // A for loop has one variable that all its closures share; the copy ties the
                    // lambda to this pass's level.
                    int level = q;
                    var runs = Repeat(s.WindowRepeats, () =>
                    {
                        var args = new List<string> { "--probe", "window", "--mission", Text(s.Scene), "--quality", Text(level), "--frames", Text(s.WindowFrames) };
                        if (s.Msaa) args.Add("--msaa");
                        // The path depends only on the level, so all repeats of a level are given
                        // the same file.
                        if (s.Screenshots != null) args.AddRange(["--screenshot", Path.Combine(s.Screenshots, $"quality-{QualityNames[level].ToLowerInvariant()}.png")]);
                        return ChildRun.Run(args);
                    });
                    if (runs.Count == 0) continue;
                    // Each process divides its own median frame by its own median bare frame, and
                    // only these ratios are summarised. A slower process thus shifts both sides:
                    // 4.5 ms over 1.5 ms and 6 ms over 2 ms both give 3.0.
                    var ratio = Summary.Of(Collect(runs, "ratio"));
                    allocations.AddRange(Collect(runs, "bytes_per_frame"));
                    pacing.AddRange(Collect(runs, "pacing_p99_ms"));
                    Console.WriteLine($"drawn frame, mission {s.Scene}, {QualityNames[level]}{(s.Msaa ? " with MSAA" : "")}, 1280x720: " +
                        $"frame {Summary.Of(Collect(runs, "frame_ms")).Format("0.00")} ms (p99 {Summary.Of(Collect(runs, "frame_p99_ms")).Format("0.00")}), " +
                        $"bare {Summary.Of(Collect(runs, "bare_ms")).Format("0.00")} ms at 60 Hz ({Summary.Of(Collect(runs, "bare_back_to_back_ms")).Format("0.00")} ms back to back), " +
                        $"ratio {ratio.Format("0.00")} ({Summary.Of(Collect(runs, "ratio_back_to_back")).Format("0.00")} to the back-to-back bare frame), " +
                        $"{Summary.Of(Collect(runs, "draw_calls")).Format("0")} draw calls, intervals {Summary.Of(Collect(runs, "interval_ms")).Format("0.00")} ms, " +
                        $"pacing p99 deviation {Summary.Of(Collect(runs, "pacing_p99_ms")).Format("0.000")} ms " +
                        $"(at the pacer's release {Summary.Of(Collect(runs, "release_p99_ms")).Format("0.000")} ms; present {Summary.Of(Collect(runs, "present_ms")).Format("0.00")} ms, p99 {Summary.Of(Collect(runs, "present_p99_ms")).Format("0.00")}; " +
                        $"event poll after it {Summary.Of(Collect(runs, "poll_ms")).Format("0.00")} ms, p99 {Summary.Of(Collect(runs, "poll_p99_ms")).Format("0.00")}; " +
                        $"schedule moved on by held-up presents {Summary.Of(Collect(runs, "lag_ms")).Format("0.0")} ms; " +
                        $"{Summary.Of(Collect(runs, "late_frames")).Format("0")} of {s.WindowFrames} frames' work longer than the interval), {Summary.Of(Collect(runs, "bytes_per_frame")).Format("0")} heap bytes/frame");
                    goals.Add(Goal($"drawn frame / bare frame at {QualityNames[level]}", ratio, "x", 3.0, "0.00"));
                }
                if (pacing.Count > 0) goals.Add(Goal("pacing p99 deviation, timed after the present", Summary.Of(pacing), "ms", 0.5, "0.000"));

                // Heap bytes in the window also in the main menu and in every other mission (Low, one window each).
                for (int m = 0; m <= 5; m++)
                {
                    // The chosen mission has already added its heap bytes at every quality level
                    // above.
                    if (m == s.Scene) continue;
                    int scene = m;
                    // A single repeat still goes through Repeat, which turns a failed run into an
                    // empty list.
                    var runs = Repeat(1, () => ChildRun.Run(["--probe", "window", "--mission", Text(scene), "--quality", "0", "--frames", Text(s.WindowFrames)]));
                    if (runs.Count == 0) continue;
                    var bytes = Collect(runs, "bytes_per_frame");
                    allocations.AddRange(bytes);
                    Console.WriteLine($"{(scene == 0 ? "main menu" : "mission " + Text(scene))} in the window, Low, 1280x720: {Summary.Of(bytes).Format("0.00")} heap bytes/frame");
                }
            }
        }

        // With a limit of 0 the worst window decides: 60 bytes in one window of 600 frames is 0.1
        // a frame and misses the goal.
        if (allocations.Count > 0) goals.Add(Goal("heap bytes per steady frame (missions, fights, windows)", Summary.Of(allocations), "B", 0, "0.00"));

        Console.WriteLine();
        Console.WriteLine("Goals:");
        foreach (var g in goals) Console.WriteLine(g);
        return 0;
    }

    /// <summary>`row: min/median/max unit (goal limit) met` (or missed): met when even the worst run is within the limit.</summary>
    internal static string Goal(string row, Summary figure, string unit, double limit, string number)
    {
        // A median of 250 with a worst run of 310 against a limit of 300 is a miss.
        string verdict = figure.IsEmpty ? "not measured" : figure.Max <= limit ? "met" : "missed";
        return $"{row}: {figure.Format(number)} {unit} (goal {(limit == 0 ? "0" : "<= " + limit.ToString(number, CultureInfo.InvariantCulture))}) {verdict}";
    }

    /// <summary>Enemy mechs and soldiers, and turrets, that a mission holds (also those that wait inactive).</summary>
    private static (int Enemies, int Turrets) MissionFighters(int mission)
    {
        // Loads the mission in this process, with log output off, only to count its fighters.
        var options = GameSetup.Options(null, 1);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(mission);
        // At least 1 of each, because the counts are multiplied by the scale and a zero would stay
        // zero at 10x.
        return (Math.Max(1, engine.FindAll<Enemy_ai_v2>(includeInactive: true).Count), Math.Max(1, engine.FindAll<LASER>(includeInactive: true).Count));
    }

    /// <summary>
    /// Calls run n times in sequence and drops the failed ones, so the list can be shorter than n,
    /// or empty.
    /// </summary>
    private static List<Dictionary<string, List<double>>> Repeat(int n, Func<Dictionary<string, List<double>>?> run)
    {
        var list = new List<Dictionary<string, List<double>>>();
        for (int i = 0; i < n; i++)
            if (run() is { } r) list.Add(r);
        return list;
    }

    /// <summary>
    /// Joins the values in run order. A run that lacks the name adds nothing, and one that reported
    /// several lines adds a value for each.
    /// </summary>
    private static List<double> Collect(List<Dictionary<string, List<double>>> runs, string name)
        => runs.SelectMany(r => r.GetValueOrDefault(name) ?? new List<double>()).ToList();

    /// <summary>
    /// Takes the first value only, which suits figures such as the warm-up's that the probe repeats
    /// unchanged on each line.
    /// </summary>
    private static string Fig(Dictionary<string, List<double>>? run, string name, string number)
        => run != null && run.TryGetValue(name, out var v) && v.Count > 0 ? v[0].ToString(number, CultureInfo.InvariantCulture) : "n/a";

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
