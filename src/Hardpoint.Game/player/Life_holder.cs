/*
 * Shows health on a slider, full after SetMaxHealth and then moved by setHealth; with no slider
 * both do nothing.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>A health bar over a slider.</summary>
public sealed class Life_holder : Component
{
    public Slider? slider;

    public void SetMaxHealth(float health)
    {
        if (slider == null) return;
        slider.MaxValue = health;
        slider.Value = health;
    }

    /// <summary>
    /// Passes health on unclamped and leaves the maximum alone.
    /// </summary>
    public void setHealth(float health)
    {
        if (slider == null) return;
        slider.Value = health;
    }
}
