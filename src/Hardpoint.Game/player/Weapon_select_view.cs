using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Shows on the HUD which weapon slot fire acts on: the selector of the mech controller's active weapon
/// gets the highlight colour, the others their normal colour. It only reads the controller.
/// </summary>
public sealed class Weapon_select_view : Component
{
    public Mech_Controller? controller;
    /// <summary>Selector images for the primary, secondary and tertiary slots.</summary>
    public List<Image> selectors = new();
    public Color normal = new(0.15f, 0.15f, 0.18f, 0.7f);
    public Color selected = new(0.95f, 0.65f, 0.15f, 0.9f);

    protected override void OnFrame()
    {
        var c = controller;
        if (c == null || c.weapon_control == null) return;
        for (int i = 0; i < selectors.Count; i++)
        {
            var image = selectors[i];
            if (image == null) continue;
            bool on = c.active_weapon_control != null && i < c.weapon_control.Count && c.weapon_control[i] == c.active_weapon_control;
            image.Color = on ? selected : normal;
        }
    }
}
