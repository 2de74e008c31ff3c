/*
 * Polls the indices of a Weapon_change and turns them into labels, so a choice shows before it is
 * confirmed.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Names the mech and the three weapons the quick loadout has in view, every frame.</summary>
public sealed class Loadout_readout : Component
{
    public Weapon_change? change;
    public Text? mech, primary, secondary, tertiary;

    protected override void OnFrame()
    {
        var c = change;
        if (c == null) return;
        // Indices are not limited there, so stepping from 2 to 3 gives null here instead of an
        // out-of-range read.
        Set(mech, c.active_mech_index is >= 0 and <= 2 ? Loadout.Mechs[c.active_mech_index] : null);
        Set(primary, Weapon_change.Name_of(Weapon_slot.Primary, c.active_weapon_p_index));
        Set(secondary, Weapon_change.Name_of(Weapon_slot.Secondary, c.active_weapon_s_index));
        Set(tertiary, Weapon_change.Name_of(Weapon_slot.Tertiary, c.active_weapon_t_index));
    }

    private static void Set(Text? t, string? name)
    {
        // Null becomes "-"; a name like "a_b" becomes "A B".
        if (t != null) t.Value = name == null ? "-" : name.Replace('_', ' ').ToUpperInvariant();
    }
}
