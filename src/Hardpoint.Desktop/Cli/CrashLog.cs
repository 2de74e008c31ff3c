namespace Hardpoint.Desktop.Cli;

/// <summary>Writes an unexpected error's details to the user's cache folder.</summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    /// <summary>Path of the log written, or a note that none could be.</summary>
    public static string Write(Exception e) => Write(e, UserDirectories.Cache);

    public static string Write(Exception e, string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, FileName);
            File.WriteAllText(path, $"{DateTime.Now:O}\n{e}\n");
            return path;
        }
        catch (Exception)
        {
            return "(could not write a crash log)";
        }
    }
}
