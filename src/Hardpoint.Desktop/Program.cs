using System.CommandLine;
using System.Globalization;
using Hardpoint.Desktop.Cli;

namespace Hardpoint.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            // One clear line for the player; the details go to a file for a bug report.
            string where = CrashLog.Write(e);
            Console.Error.WriteLine($"hardpoint: stopped by an internal error: {e.Message} (details in {where})");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s steps, as fast as possible)." };
        var scene = new Option<int?>("--scene") { Description = "Start at this scene index (0 main menu, 1-5 missions; default the main menu, or mission 1 with --autopilot)." };
        var frames = new Option<long>("--frames") { Description = "Quit after this many frames.", DefaultValueFactory = _ => -1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for prefs.json (default: $XDG_DATA_HOME/hardpoint or ~/.local/share/hardpoint)." };
        var dump = new Option<string?>("--dump") { Description = "At exit, write the live object tree as JSON to this file." };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1UL };
        var window = new Option<string?>("--window") { Description = "Window size as WxH (default 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling (costs fill rate)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as PNG to this file." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game play itself through the player's controls." };

        var root = new RootCommand("Hardpoint: a single-player 3D mech combat game.")
        {
            headless, scene, frames, dataDir, dump, seed, window, fullscreen, msaa, screenshot, autopilot,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("hardpoint: " + e.Message);
            Console.Error.WriteLine("Try 'hardpoint --help'.");
            return 2;
        }
        root.SetAction(p =>
        {
            var o = new RunOptions
            {
                Headless = p.GetValue(headless),
                // The demo plays a mission; everyone else starts at the main menu.
                Scene = p.GetValue(scene) ?? (p.GetValue(autopilot) ? 1 : 0),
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
                    Console.Error.WriteLine($"hardpoint: --window expects WxH with sizes from 320x240 to 7680x4320, not '{size}'.");
                    return 2;
                }
                o.Width = w;
                o.Height = h;
            }
            if (o.Scene is < 0 or > 5)
            {
                Console.Error.WriteLine($"hardpoint: --scene must be 0 to 5, not {o.Scene}.");
                return 2;
            }
            return GameRunner.Run(o);
        });
        return parsed.Invoke();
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
