namespace Hardpoint.Platform;

/// <summary>An asynchronous scene load: progress reaches 0.9 when the data is ready, 1 and done after activation.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) { SceneIndex = index; }

    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Set when the scene could not be read; the current scene stays.</summary>
    public string? Error { get; internal set; }
    internal SceneFile? Data { get; set; }
}
