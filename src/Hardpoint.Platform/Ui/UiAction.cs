namespace Hardpoint.Platform;

/// <summary>A scene-bound call: operation <see cref="Operation"/> of the <see cref="Component"/> type on <see cref="Target"/>, with an optional argument.</summary>
public sealed class UiAction
{
    public SceneObject? Target;
    public string Component = "";
    public string Operation = "";
    /// <summary>Written as text; converted to the operation's single parameter type, if it has one.</summary>
    public string? Argument;
}
