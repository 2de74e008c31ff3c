using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>Who drives a card's keys: the card itself, or the window's interface navigation (which then
/// tells the cards what it has focused).</summary>
public sealed class CardKeys
{
    /// <summary>True: the card moves its own highlight and takes Enter, Space and Esc.</summary>
    public bool Own { get; set; } = true;

    /// <summary>The control the window's navigation has focused (and shows), or null.</summary>
    public Func<SceneObject?>? HostFocus { get; set; }
}
