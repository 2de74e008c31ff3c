using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>
/// Reads the first scene's file on a worker thread while the window, renderer and devices are made on the main
/// thread; <see cref="Activate"/> then builds it into the world there. Nothing else may use the engine's
/// content until then. The layer list (which scene files name, and the YAML reader's first use) can be started
/// before the engine is made, with <see cref="Begin"/>.
/// </summary>
public sealed class SceneReadAhead
{
    private readonly int _index;
    private readonly Task _layers;
    private Task<SceneFile>? _read;

    private SceneReadAhead(EngineOptions options, int index)
    {
        _index = index;
        // An engine made with its layers finds them defined; loading them again changes nothing.
        _layers = Task.Run(() => GameSetup.LoadLayers(options));
    }

    /// <summary>Starts loading the layer list of <paramref name="options"/>' content on a worker; <see cref="Start(Engine)"/> follows.</summary>
    public static SceneReadAhead Begin(EngineOptions options, int index) => new(options, index);

    /// <summary>Starts reading scene <paramref name="index"/> of <paramref name="engine"/>.</summary>
    public static SceneReadAhead Start(Engine engine, int index)
    {
        var readAhead = Begin(engine.Options, index);
        readAhead.Start(engine);
        return readAhead;
    }

    /// <summary>
    /// Reads the scene of <paramref name="engine"/>: its file is parsed on a worker beside the layers' load, and
    /// checked once both are done. A failure of the layers is the read's, ahead of one of the scene's file.
    /// </summary>
    public void Start(Engine engine)
    {
        if (_read != null) throw new InvalidOperationException("The scene's read has already started.");
        var parse = Task.Run(() => engine.Scenes.ParseScene(_index));
        _read = Task.WhenAll(_layers, parse).ContinueWith(_ =>
        {
            _layers.GetAwaiter().GetResult();
            return engine.Scenes.ReadScene(parse.GetAwaiter().GetResult());
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits for the read, then loads the scene; a bad scene file throws its <see cref="ContentException"/> here.</summary>
    public void Activate(Engine engine)
    {
        if (_read == null) throw new InvalidOperationException("The scene's read was not started.");
        engine.Scenes.LoadSceneNow(_index, _read.GetAwaiter().GetResult());
    }

    /// <summary>Waits for the read to end, however it ended (for a run that stops before loading).</summary>
    public void Settle()
    {
        try { (_read ?? _layers).Wait(); }
        catch (AggregateException) { }
    }
}
