using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The quick loadout: one mech model at a time with one weapon model per slot, all chosen by index.
/// Nothing is stored until a confirm operation asks for it. No index is limited or wrapped.
/// </summary>
public sealed class Weapon_change : Component
{
    private static readonly string[] PrimaryNames = { Loadout.sf_high_energy, Loadout.minigun, Loadout.electric_weapon };
    private static readonly string[] SecondaryNames = { Loadout.rc_launcher, Loadout.heavy_weapon, Loadout.quantum_weapon };
    private static readonly string[] TertiaryNames = { Loadout.plasma_canon, Loadout.serpent, Loadout.high_energy_weapon };

    /// <summary>Mech models by mech index.</summary>
    public List<SceneObject?> mechs = new();
    public List<SceneObject?> mech_0_wepons = new();
    public List<SceneObject?> mech_1_wepons = new();
    public List<SceneObject?> mech_2_wepons = new();
    public List<SceneObject?> weapons_p = new() { null, null, null };
    public List<SceneObject?> weapons_s = new() { null, null, null };
    public List<SceneObject?> weapons_t = new() { null, null, null };
    public SceneObject? active_mech;
    public int active_mech_index;
    public int active_weapon_p_index;
    public int active_weapon_s_index;
    public int active_weapon_t_index;

    protected override void OnStarted() => Hide_mechs();

    public void Selected_bot_positive() { active_mech_index++; Activate_mech(); Take_weapons(); }
    public void Selected_bot_negative() { active_mech_index--; Activate_mech(); Take_weapons(); }

    public void Activate_mech()
    {
        Hide_mechs();
        active_mech = At(mechs, active_mech_index);
        active_mech?.SetActive(true);
        Take_weapons();
    }

    /// <summary>Refills the slot lists from the mech in view, then refreshes the weapon models.</summary>
    public void Take_weapons()
    {
        var w = active_mech_index switch { 0 => mech_0_wepons, 1 => mech_1_wepons, 2 => mech_2_wepons, _ => null };
        if (w != null)
        {
            for (int j = 0; j < weapons_p.Count; j++)
            {
                weapons_p[j] = At(w, j);
                if (j < weapons_s.Count) weapons_s[j] = At(w, j + 3);
                if (j < weapons_t.Count) weapons_t[j] = At(w, j + 6);
            }
        }
        Refresh();
    }

    public void Switch_weapon_p_positive() { active_weapon_p_index++; Refresh(); }
    public void Switch_weapon_p_negative() { active_weapon_p_index--; Refresh(); }
    public void Switch_weapon_s_positive() { active_weapon_s_index++; Refresh(); }
    public void Switch_weapon_s_negative() { active_weapon_s_index--; Refresh(); }
    public void Switch_weapon_t_positive() { active_weapon_t_index++; Refresh(); }
    public void Switch_weapon_t_negative() { active_weapon_t_index--; Refresh(); }

    public void Selected_bot()
    {
        if (active_mech_index is >= 0 and <= 2) Prefs.SetString(Pref_keys.MECH_NAME, Loadout.Mechs[active_mech_index]);
    }

    public void Selected_weapon_p() => Store(Pref_keys.P_WEAPON_NAME, PrimaryNames, active_weapon_p_index);
    public void Selected_weapon_s() => Store(Pref_keys.S_WEAPON_NAME, SecondaryNames, active_weapon_s_index);
    public void Selected_weapon_t() => Store(Pref_keys.T_WEAPON_NAME, TertiaryNames, active_weapon_t_index);

    /// <summary>The name each index stands for in a slot (this component's own order).</summary>
    public static string? Name_of(Weapon_slot slot, int index)
    {
        if (index < 0 || index > 2) return null;
        return slot switch { Weapon_slot.Primary => PrimaryNames[index], Weapon_slot.Secondary => SecondaryNames[index], _ => TertiaryNames[index] };
    }

    private void Store(string key, string[] names, int index)
    {
        if (index is >= 0 and <= 2) Prefs.SetString(key, names[index]);
    }

    // Every pass runs over the length of the primary list, so the three lists must be equally long.
    private void Refresh()
    {
        int n = weapons_p.Count;
        for (int j = 0; j < n; j++) At(weapons_p, j)?.SetActive(false);
        for (int j = 0; j < n; j++) At(weapons_s, j)?.SetActive(false);
        for (int j = 0; j < n; j++) At(weapons_t, j)?.SetActive(false);
        At(weapons_p, active_weapon_p_index)?.SetActive(true);
        At(weapons_s, active_weapon_s_index)?.SetActive(true);
        At(weapons_t, active_weapon_t_index)?.SetActive(true);
    }

    private void Hide_mechs()
    {
        for (int j = 0; j < mechs.Count; j++) mechs[j]?.SetActive(false);
    }

    private static SceneObject? At(List<SceneObject?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
