using Hardpoint.Desktop.Window;

namespace Hardpoint.Desktop.Tests.Sound;

/// <summary>
/// A test that listens to the program in its window. Where the listening tests are required (CI sets
/// <see cref="SoundServer.RequiredVariable"/>) it always runs, and a missing display or sound server fails
/// it with the reason; elsewhere it is skipped, with the reason, when the machine lacks either.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        string? skip = SkipReason();
        if (skip != null) Skip = skip;
    }

    public static bool Required => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SoundServer.RequiredVariable));

    internal static string? SkipReason()
    {
        if (Required) return null;
        string? display = DisplayCheck.Problem();
        if (display != null) return display;
        if (!OnPath("pulseaudio") || !OnPath("parec")) return "pulseaudio and parec are not installed (packages pulseaudio, pulseaudio-utils)";
        return null;
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
