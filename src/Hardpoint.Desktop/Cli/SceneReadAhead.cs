using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>
/// Reads the first scene's file on a worker thread while the window, renderer and devices are made on the main
/// thread; <see cref="Activate"/> then builds it into the world there. Nothing else may use the engine's
/// content until then.
/// </summary>
public sealed class SceneReadAhead
{
    private readonly int _index;
    private readonly Task<SceneFile> _read;

    private SceneReadAhead(Engine engine, int index)
    {
        _index = index;
        _read = Task.Run(() =>
        {
            // The layer list first: scene files name layers (an engine made with its layers finds them defined).
            GameSetup.LoadLayers(engine.Options);
            return engine.Scenes.ReadScene(index);
        });
    }

    /// <summary>Starts reading scene <paramref name="index"/> of <paramref name="engine"/>.</summary>
    public static SceneReadAhead Start(Engine engine, int index) => new(engine, index);

    /// <summary>Waits for the read, then loads the scene; a bad scene file throws its <see cref="ContentException"/> here.</summary>
    public void Activate(Engine engine) => engine.Scenes.LoadSceneNow(_index, _read.GetAwaiter().GetResult());

    /// <summary>Waits for the read to end, however it ended (for a run that stops before loading).</summary>
    public void Settle()
    {
        try { _read.Wait(); }
        catch (AggregateException) { }
    }
}
