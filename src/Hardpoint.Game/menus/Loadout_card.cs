using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// One information card of the hangar: the figures of a mech (health, speed) or a weapon (damage, rate,
/// range), read from the template the missions spawn, under a title and a line about its looks or use.
/// </summary>
public sealed class Loadout_card : Component
{
    /// <summary>A mech template (mechs/...) or a weapon template (weapons/...).</summary>
    public Template? template;
    public bool is_mech;
    public Text? figures;

    protected override void OnCreated()
    {
        if (template == null || figures == null) return;
        figures.Value = is_mech ? Describe(Loadout_stats.Mech(Engine, template)) : Describe(Loadout_stats.Weapon(Engine, template));
    }

    public static string Describe(Mech_stats m) =>
        string.Format(CultureInfo.InvariantCulture, "HEALTH  {0}\nSPEED  {1:0.#} m/s", m.Health, m.Speed);

    public static string Describe(Weapon_stats w)
    {
        var inv = CultureInfo.InvariantCulture;
        string rate = w.Per_press
            ? string.Format(inv, "RATE  {0:0.#} a press ({1:0} a salvo)", w.Rate, w.Total)
            : string.Format(inv, "RATE  {0:0.#} a second ({1:0} damage/s)", w.Rate, w.Total);
        return string.Format(inv, "DAMAGE  {0} a hit\n{1}\nRANGE  {2:0} m", w.Damage, rate, w.Range);
    }
}
