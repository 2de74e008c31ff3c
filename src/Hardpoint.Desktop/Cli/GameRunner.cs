using Hardpoint.Desktop.Autopilot;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>Builds the engine the options ask for and runs it headless or in the window.</summary>
public static class GameRunner
{
    /// <summary>Frames an autopilot run may take before it counts as undecided (an hour at 60 frames a second).</summary>
    public const long AutopilotFrameLimit = 60L * 60 * 60;

    public static int Run(RunOptions o)
    {
        var dataDir = o.DataDir ?? UserDirectories.Data;
        var options = GameSetup.Options(dataDir, o.Seed);
        options.CacheDirectory = UserDirectories.Cache;
        options.ScreenWidth = o.Width;
        options.ScreenHeight = o.Height;
        // A window run starts on workers what the window wants and the scene's layer list while the engine is made.
        SceneReadAhead? readAhead = null;
        if (!o.Headless)
        {
            options.Clock = new Devices.PollingClock();
            WindowRunner.Prepare();
            readAhead = SceneReadAhead.Begin(options, o.Scene);
        }

        Engine engine;
        try
        {
            // A window run that starts at the main menu reads the layer list with the menu, on a worker (see below);
            // the other runs read content here first.
            engine = GameSetup.CreateEngine(options, loadLayers: o.Headless || o.Scene != 0);
            // Starting straight at a mission skips the main menu, which writes the look sensitivity on
            // every visit; without it a fresh store reads 0 and the mech could not turn.
            if (o.Scene != 0)
            {
                engine.Prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
                // ...and it holds the advertising manager that pays for revives.
                GameSetup.AddAdManager(engine);
                // ...and the settings page, which puts the stored volumes on the mixer.
                ApplyStoredVolumes(engine);
            }
            if (o.Autopilot) AutopilotPlayer.PrepareStore(engine.Prefs);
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

        // Ctrl-C and a plain kill end the frame loop, which then saves.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; engine.App.Quit(130); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; engine.App.Quit(143); });

        // In the window the scene loads once the window is up, so a frame pacer's schedule starts with the first frame.
        int code;
        if (o.Headless)
        {
            code = Load(engine);
            if (code != 0) return code;
            StartupHeap.Release();
            code = RunHeadless(engine, o);
        }
        else
        {
            Action<Engine>? beforeFrame = null;
            if (o.Autopilot && o.Scene == 0)
            {
                // From the main menu the autopilot plays the campaign, then the program ends.
                beforeFrame = new CampaignPilot(engine, o.Seed, Console.WriteLine).BeforeFrame;
            }
            else if (o.Autopilot)
            {
                var autopilot = new AutopilotPlayer(engine, o.Seed);
                // In the window the demo goes on, mission after mission (attract mode).
                var attract = new AttractLoop(o.Scene);
                beforeFrame = e =>
                {
                    attract.BeforeFrame(e, autopilot.Done);
                    autopilot.BeforeFrame(e);
                };
            }
            // The scene file is read on a worker while the window opens, and built into the world once it is up.
            readAhead!.Start(engine);
            int Activate(Engine e)
            {
                try
                {
                    readAhead.Activate(e);
                    return 0;
                }
                catch (ContentException ex)
                {
                    Console.Error.WriteLine($"hardpoint: cannot load scene {o.Scene}: {ex.Message}");
                    return 1;
                }
            }
            code = WindowRunner.Run(engine, o, new WindowRunHooks
            {
                // Built into the world as soon as the window is open, while its renderer is made.
                WindowOpen = Activate,
                BeforeFrame = beforeFrame,
                Demo = o.Autopilot,
                FrameShown = static _ => StartupHeap.Release(),
            });
            readAhead.Settle();
        }
        // Nothing is reported as saved that was not.
        if (engine.Prefs.SaveFailed)
            Console.Error.WriteLine($"hardpoint: progress could not be saved to {engine.Prefs.FilePath}: {engine.Prefs.SaveError}");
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

    /// <summary>The stored music and effects volumes on their mixer groups, as the settings page leaves them.</summary>
    internal static void ApplyStoredVolumes(Engine engine)
    {
        engine.Audio.Mixer.SetFloat(AudioMixer.MusicParameter, engine.Prefs.GetInt(Pref_keys.MusicVolume));
        engine.Audio.Mixer.SetFloat(AudioMixer.EffectsParameter, engine.Prefs.GetInt(Pref_keys.EffectVolume));
    }

    private static int RunHeadless(Engine engine, RunOptions o)
    {
        var host = new HeadlessHost(engine);
        if (o.Autopilot && o.Scene == 0)
        {
            // From the main menu the autopilot plays the whole campaign.
            var campaign = new CampaignPilot(engine, o.Seed, Console.WriteLine);
            host.BeforeFrame = campaign.BeforeFrame;
            host.Run(o.Frames >= 0 ? o.Frames : AutopilotFrameLimit * CampaignPilot.MissionCount, () => campaign.Done);
            if (campaign.Done) return campaign.ExitCode;
            Console.WriteLine($"campaign: not finished after {host.FramesRun} frames");
            return 4;
        }
        var outcome = new MissionOutcome(engine);
        long frames = o.Frames;
        if (o.Autopilot)
        {
            host.BeforeFrame = new AutopilotPlayer(engine, o.Seed).BeforeFrame;
            if (frames < 0) frames = AutopilotFrameLimit;
        }
        host.Run(frames, outcome.Decided);
        if (o.Autopilot || outcome.State != MissionState.Running)
        {
            Console.WriteLine(outcome.Describe());
            if (outcome.State == MissionState.Accomplished) return 0;
            if (outcome.State == MissionState.Failed) return 3;
            // The autopilot ran out of time without an end panel.
            if (o.Autopilot && o.Frames < 0) return 4;
        }
        return engine.App.ExitCode;
    }
}
