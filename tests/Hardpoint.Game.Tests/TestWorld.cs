using Hardpoint.Platform;

namespace Hardpoint.Game.Tests;

/// <summary>An engine with the game's content and component types, driven frame by frame.</summary>
public sealed class TestWorld
{
    public const float Step = 1f / 60f;

    /// <summary>The test scenes (tests/content), copied next to the tests; they use the game's templates.</summary>
    public static string TestContentRoot => Path.Combine(AppContext.BaseDirectory, "test-content");

    public TestWorld(string? dataDirectory = null, ulong seed = 1)
    {
        var options = GameSetup.Options(dataDirectory, seed);
        options.LogOutput = null;
        Engine = GameSetup.CreateEngine(options);
        Engine.Content.AddFolder(TestContentRoot);
    }

    /// <summary>A world on an engine the test made with its own options.</summary>
    public TestWorld(Engine engine)
    {
        Engine = engine;
        Engine.Content.AddFolder(TestContentRoot);
    }

    public Engine Engine { get; }

    /// <summary>Adds a scene written in the test and loads it at once.</summary>
    public TestWorld LoadInline(string yaml, string name = "inline_test")
    {
        Engine.Content.AddInline("scenes/" + name + ".yaml", yaml);
        var list = new List<string>(GameSetup.SceneList) { name };
        Engine.Scenes.Register(list);
        Engine.Scenes.LoadSceneNow(list.Count - 1);
        return this;
    }

    /// <summary>Loads a content scene by file name, whether or not the scene list holds it, with the
    /// advertising manager the main menu would have made.</summary>
    public TestWorld LoadNamed(string name)
    {
        GameSetup.AddAdManager(Engine);
        var list = new List<string>(GameSetup.SceneList) { name };
        Engine.Scenes.Register(list);
        Engine.Scenes.LoadSceneNow(list.Count - 1);
        return this;
    }

    /// <summary>Loads a scene of the game; a mission gets the advertising manager the main menu would have made.</summary>
    public TestWorld Load(int sceneIndex)
    {
        if (sceneIndex != 0) GameSetup.AddAdManager(Engine);
        Engine.Scenes.LoadSceneNow(sceneIndex);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Step);
    }

    /// <summary>Runs frames for the given seconds of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    public SceneObject Obj(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");
    public T Get<T>(string name) where T : class => Obj(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");
}
