using System.Reflection;

namespace Hardpoint.Platform;

public sealed class EngineOptions
{
    public ulong Seed { get; set; } = 1;
    /// <summary>Where prefs.json lives; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>The user's own temporary cache directory.</summary>
    public string? CacheDirectory { get; set; }
    public IClock? Clock { get; set; }
    /// <summary>Folder holding the scene and template files; null means none are available.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Assemblies whose component types scene files may name.</summary>
    public List<Assembly> ComponentAssemblies { get; } = new();
    public TextWriter? LogOutput { get; set; } = Console.Out;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}
