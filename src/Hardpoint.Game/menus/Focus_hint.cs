using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Tells keyboard and gamepad navigation about a control: <see cref="back"/> marks the control that Esc
/// (or the gamepad's B) presses on its page, <see cref="first"/> the one that takes the focus when its page opens,
/// <see cref="toggle"/> an on/off control that left and right press too, as they move a slider.
/// </summary>
public sealed class Focus_hint : Component
{
    public bool back;
    public bool first;
    public bool toggle;
}
