using Hardpoint.Desktop.Window;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>
/// Whether a display test may skip. On a developer's machine without a display it skips with the reason;
/// under CI (CI set and not "false" or "0") it never skips, so a missing display fails the run instead of
/// hiding the window tests.
/// </summary>
public static class DisplayRequirement
{
    public static bool UnderCi(Func<string, string?> environment)
    {
        string? ci = environment("CI");
        return !string.IsNullOrWhiteSpace(ci) && ci.Trim() is not ("0" or "false" or "False" or "FALSE");
    }

    /// <summary>Null when the test must run, else why it skips.</summary>
    public static string? SkipReason() => SkipReason(Environment.GetEnvironmentVariable, DisplayCheck.Problem);

    internal static string? SkipReason(Func<string, string?> environment, Func<string?> displayProblem)
        => UnderCi(environment) ? null : displayProblem();
}
