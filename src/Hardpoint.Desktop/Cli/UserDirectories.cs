/*
 * Builds a path anew on each access, from an environment variable or else a fallback under the
 * home folder, and creates no directory.
 */
namespace Hardpoint.Desktop.Cli;

/// <summary>The user's own data and cache folders (XDG locations).</summary>
public static class UserDirectories
{
    public static string Data => Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "hardpoint");
    public static string Cache => Path.Combine(Base("XDG_CACHE_HOME", ".cache"), "hardpoint");

    private static string Base(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // A relative value is passed over like an unset one, as it would shift with the working
        // directory.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallback);
    }
}
