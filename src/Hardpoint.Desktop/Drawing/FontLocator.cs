using System.Diagnostics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Finds a clear system sans-serif TrueType font, if one is installed.</summary>
public static class FontLocator
{
    static readonly string[] s_candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    static Task<string?>? s_prefetch;

    /// <summary>Starts the search on a worker thread (it may run a font-config process), so that it overlaps the
    /// window's opening; <see cref="FindSans"/> then takes its answer.</summary>
    public static void Prefetch() => s_prefetch ??= Task.Run(Search);

    /// <summary>Path of a .ttf/.otf sans font, or null when none is found.</summary>
    public static string? FindSans()
    {
        var prefetched = Interlocked.Exchange(ref s_prefetch, null);
        return prefetched != null ? prefetched.GetAwaiter().GetResult() : Search();
    }

    static string? Search()
    {
        string? matched = FromFontConfig();
        if (matched != null)
            return matched;
        foreach (string path in s_candidates)
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    static string? FromFontConfig()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:style=Regular"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(info);
            if (p == null)
                return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            bool usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && usable && File.Exists(output) ? output : null;
        }
        catch (Exception)
        {
            // fc-match missing or not runnable: fall back to the known paths.
            return null;
        }
    }
}
