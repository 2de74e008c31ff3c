using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Everything a host needs to run the game on an engine: content, component types and the scene list.</summary>
public static class GameSetup
{
    /// <summary>Scene files by index: 0 the main menu, 1 to 5 the missions.</summary>
    public static readonly string[] SceneList =
    {
        "main_menu", "mission1", "mission2", "mission3", "mission4", "mission5",
    };

    /// <summary>The game's layers, in the content folder.</summary>
    public const string LayerFile = "layers.yaml";

    /// <summary>The content folder shipped next to the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Options for an engine that can load the game's scenes.</summary>
    public static EngineOptions Options(string? dataDirectory = null, ulong seed = 1, string? contentRoot = null)
    {
        var o = new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = seed,
            ContentRoot = contentRoot ?? DefaultContentRoot,
        };
        o.ComponentAssemblies.Add(typeof(GameSetup).Assembly);
        return o;
    }

    // Clips never change once made, so every engine in the process shares one synthesis.
    private static readonly Lazy<ClipLibrary> Clips = new(SoundRecipes.Library);

    /// <summary>
    /// Gives an engine the advertising manager the main menu would have made, when it has none: for runs
    /// that start straight at a mission. Call it before the mission loads, so its controller finds it.
    /// </summary>
    public static void AddAdManager(Engine engine)
    {
        var ads = Ad_Manager.instance;
        if (ads != null && ads.Object.IsAlive && ads.Engine == engine) return;
        engine.Instantiate(engine.Content.GetTemplate("services/ad_manager"));
    }

    /// <summary>Defines the layers of the content folder's layer list (again changes nothing).</summary>
    public static void LoadLayers(EngineOptions options)
    {
        if (options.ContentRoot is { } root && File.Exists(Path.Combine(root, LayerFile))) Layers.Load(Path.Combine(root, LayerFile));
    }

    /// <summary>
    /// Starts making the synthesized sounds on a worker thread, for a host that has other work to do before its
    /// first engine (the engine then waits only for what is left of it).
    /// </summary>
    public static void StartSynthesis()
    {
        if (Clips.IsValueCreated) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // A failure is kept by the lazy value and thrown where the engine asks for it.
            try { _ = Clips.Value; }
            catch (Exception) { }
        }, null);
    }

    private static IEnumerable<AudioClip> ClipsMade(ClipLibrary clips)
    {
        foreach (var name in clips.Names) yield return clips.Get(name)!;
    }

    /// <summary>Registers the scene list and the synthesized sounds on a new engine.</summary>
    /// <remarks>
    /// With <paramref name="loadLayers"/> false the layer list is left to <see cref="LoadLayers"/>, which must run
    /// before any content is read (a host that reads its first scene on a worker does it there).
    /// </remarks>
    public static Engine CreateEngine(EngineOptions options, bool loadLayers = true)
    {
        if (loadLayers) LoadLayers(options);
        var engine = new Engine(options);
        // Taken when the first clip is looked up (the first scene's read), so a synthesis still under way keeps
        // no one waiting meanwhile.
        engine.Audio.AddClipsLater(static () => ClipsMade(Clips.Value));
        engine.Scenes.Register(SceneList);
        return engine;
    }
}
