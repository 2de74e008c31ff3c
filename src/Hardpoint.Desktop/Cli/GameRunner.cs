using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>Builds the engine the options ask for and runs it headless or in the window.</summary>
public static class GameRunner
{
    public static int Run(RunOptions o)
    {
        if (o.Bench) return Bench.BenchRunner.Run(o);

        var dataDir = o.DataDir ?? UserDirectories.Data;
        var options = GameSetup.Options(dataDir, o.Seed);
        options.CacheDirectory = UserDirectories.Cache;
        options.ScreenWidth = o.Width;
        options.ScreenHeight = o.Height;
        if (!o.Headless) options.Clock = new SystemClock();

        Engine engine;
        try
        {
            engine = GameSetup.CreateEngine(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"hardpoint: cannot load scene {o.Scene}: {e.Message}");
            return 1;
        }

        int Load(Engine e)
        {
            try
            {
                e.Scenes.LoadSceneNow(o.Scene);
                return 0;
            }
            catch (ContentException ex)
            {
                Console.Error.WriteLine($"hardpoint: cannot load scene {o.Scene}: {ex.Message}");
                return 1;
            }
        }

        // In the window the scene loads once the window is up, so a frame pacer's schedule starts with the first frame.
        int code;
        if (o.Headless)
        {
            code = Load(engine);
            if (code != 0) return code;
            code = RunHeadless(engine, o);
        }
        else
        {
            code = WindowRunner.Run(engine, o, new WindowRunHooks { AfterOpen = Load });
        }
        if (o.Dump != null)
        {
            try { ObjectTreeDump.Write(engine, o.Dump); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"hardpoint: cannot write {o.Dump}: {e.Message}");
                if (code == 0) code = 1;
            }
        }
        return code;
    }

    private static int RunHeadless(Engine engine, RunOptions o)
    {
        var host = new HeadlessHost(engine);
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; engine.App.Quit(130); };
        var outcome = new MissionOutcome(engine);
        long frames = o.Frames;
        if (frames < 0 && !o.Autopilot) frames = -1;
        host.Run(frames, outcome.Decided);
        if (o.Autopilot || outcome.State != MissionState.Running)
        {
            Console.WriteLine(outcome.Describe());
            if (outcome.State == MissionState.Accomplished) return 0;
            if (outcome.State == MissionState.Failed) return 3;
        }
        return engine.App.ExitCode;
    }
}
