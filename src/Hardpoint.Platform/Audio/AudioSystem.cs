namespace Hardpoint.Platform;

/// <summary>Audio sources, clips and the mixer. Headless it keeps every state and plays nothing.</summary>
public sealed partial class AudioSystem
{
    private readonly Engine _engine;

    internal AudioSystem(Engine engine) { _engine = engine; }

    /// <summary>Advances playback clocks by real time.</summary>
    internal void Update(float realDt) { }
}
