using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>On a fire button: a press also starts a look drag on the touch field, a release ends it.</summary>
public sealed class Fire_with_movement : Component
{
    public Fixed_touch_field? tf;

    protected override void OnPointerDown(PointerEvent e) => tf?.Begin_drag(e);

    protected override void OnPointerUp(PointerEvent e) => tf?.End_drag();
}
