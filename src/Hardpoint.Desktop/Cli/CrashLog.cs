namespace Hardpoint.Desktop.Cli;

/// <summary>Writes an unexpected error's details to the user's cache folder.</summary>
public static class CrashLog
{
    public static string Write(Exception e)
    {
        try
        {
            Directory.CreateDirectory(UserDirectories.Cache);
            var path = Path.Combine(UserDirectories.Cache, "crash.log");
            File.WriteAllText(path, $"{DateTime.Now:O}\n{e}\n");
            return path;
        }
        catch (Exception)
        {
            return "(could not write a crash log)";
        }
    }
}
