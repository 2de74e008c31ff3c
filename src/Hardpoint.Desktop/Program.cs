using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Hardpoint.Desktop.Cli;

namespace Hardpoint.Desktop;

public static class Program
{
    private static int s_handlerInstalled;

    public static int Main(string[] args)
    {
        // Only as the program itself: a test host that calls Main keeps its own handling.
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly)
        {
            // No collection until the first frame (or the first headless frame) is on its way.
            StartupHeap.Hold();
            InstallCrashHandler(UserDirectories.Cache, Console.Error);
            // The sounds are made while the command line is read and the engine built.
            Game.GameSetup.StartSynthesis();
        }
        return Execute(args, GameRunner.Run, Console.Error, UserDirectories.Cache);
    }

    /// <summary>
    /// Parses <paramref name="args"/> and runs <paramref name="game"/>; an exception from anywhere in it ends in
    /// one line on <paramref name="error"/> and a crash log in <paramref name="cacheDirectory"/>, exit code 1.
    /// </summary>
    internal static int Execute(string[] args, Func<RunOptions, int> game, TextWriter error, string cacheDirectory)
    {
        try
        {
            return Run(args, game, error);
        }
        catch (Exception e)
        {
            return Crashed(e, error, cacheDirectory);
        }
    }

    /// <summary>Exceptions on other threads end the same way: one line, a crash log, exit code 1.</summary>
    internal static void InstallCrashHandler(string cacheDirectory, TextWriter error)
    {
        if (Interlocked.Exchange(ref s_handlerInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Crashed(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), error, cacheDirectory);
            error.Flush();
            // Before the runtime prints its own trace and aborts.
            Environment.Exit(1);
        };
    }

    private static int Crashed(Exception e, TextWriter error, string cacheDirectory)
    {
        // One clear line for the player; the details go to a file for a bug report.
        string where = CrashLog.Write(e, cacheDirectory);
        string message = e.Message.ReplaceLineEndings(" ");
        error.WriteLine($"hardpoint: stopped by an internal error: {e.GetType().Name}: {message} (details in {where})");
        return 1;
    }

    // A path option's value: something a file can be named.
    private static void PathValue(OptionResult result, string option)
    {
        string? value = result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
        if (value == null) return;
        if (string.IsNullOrWhiteSpace(value))
            result.AddError($"{option} needs a path, not an empty string.");
        else if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            result.AddError($"{option}: the path holds a character no file name may have.");
    }

    private static int Run(string[] args, Func<RunOptions, int> game, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s steps, as fast as possible)." };
        var scene = new Option<int?>("--scene") { Description = "Start at this scene index (0 main menu, 1-5 missions; default the main menu, where --autopilot plays the whole campaign)." };
        var frames = new Option<long>("--frames") { Description = "Quit after this many frames.", DefaultValueFactory = _ => -1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for prefs.json (default: $XDG_DATA_HOME/hardpoint or ~/.local/share/hardpoint)." };
        var dump = new Option<string?>("--dump") { Description = "At exit, write the live object tree as JSON to this file." };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1UL };
        var window = new Option<string?>("--window") { Description = "Window size as WxH (default 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling (costs fill rate)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as PNG to this file." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game play itself through the player's controls." };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon as a PNG to this file and quit (for desktop entries)." };

        foreach (var (option, name) in new[] { (dataDir, "--data-dir"), (dump, "--dump"), (screenshot, "--screenshot"), (writeIcon, "--write-icon") })
            option.Validators.Add(r => PathValue(r, name));

        var root = new RootCommand("Hardpoint: a single-player 3D mech combat game.")
        {
            headless, scene, frames, dataDir, dump, seed, window, fullscreen, msaa, screenshot, autopilot, writeIcon,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line, however many errors.
            error.WriteLine("hardpoint: " + string.Join("; ", parsed.Errors.Select(e => e.Message.ReplaceLineEndings(" "))) + " (see hardpoint --help)");
            return 2;
        }
        root.SetAction(p =>
        {
            if (p.GetValue(writeIcon) is string iconPath)
            {
                if (Window.WindowIcon.WritePng(iconPath, out string? why)) return 0;
                error.WriteLine($"hardpoint: cannot write the icon {iconPath}: {why}");
                return 1;
            }
            var o = new RunOptions
            {
                Headless = p.GetValue(headless),
                // The demo plays a mission; everyone else starts at the main menu.
                Scene = p.GetValue(scene) ?? 0,
                Frames = p.GetValue(frames),
                DataDir = p.GetValue(dataDir),
                Dump = p.GetValue(dump),
                Seed = p.GetValue(seed),
                Fullscreen = p.GetValue(fullscreen),
                Msaa = p.GetValue(msaa),
                Screenshot = p.GetValue(screenshot),
                Autopilot = p.GetValue(autopilot),
            };
            var size = p.GetValue(window);
            if (size != null)
            {
                if (!TryParseSize(size, out int w, out int h))
                {
                    error.WriteLine($"hardpoint: --window expects WxH with sizes from 320x240 to 7680x4320, not '{size}'.");
                    return 2;
                }
                o.Width = w;
                o.Height = h;
                o.SizeGiven = true;
            }
            if (o.Scene is < 0 or > 5)
            {
                error.WriteLine($"hardpoint: --scene must be 0 to 5, not {o.Scene}.");
                return 2;
            }
            if (o.Headless && o.Screenshot != null)
            {
                error.WriteLine("hardpoint: --screenshot needs the window; a --headless run draws no frame.");
                return 2;
            }
            if (o.DataDir != null && File.Exists(o.DataDir))
            {
                error.WriteLine($"hardpoint: --data-dir {o.DataDir} is a file, not a folder.");
                return 2;
            }
            return game(o);
        });
        // Exceptions reach Execute (one line and a crash log) instead of the parser's own handler; Ctrl-C
        // stays with the game, which saves and quits.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
    }

    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }
}
