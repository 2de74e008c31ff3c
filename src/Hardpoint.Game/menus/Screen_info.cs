using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Applies a render-resolution factor from fixed scene values when it starts.</summary>
public sealed class Screen_info : Component
{
    public float dpi;
    public float fixed_dpi = 96f;
    public float value = 1f;
    public float final_value;

    protected override void OnStarted()
    {
        dpi = Engine.Screen.Dpi;
        final_value = fixed_dpi != 0f ? dpi / fixed_dpi * value : value;
        Engine.Screen.ResolutionScale = final_value;
    }
}
