namespace Hardpoint.Game;

/// <summary>
/// The mech and weapon names that connect the hangar with the missions, and their indexes.
/// A name is matched by exact comparison; no match gives index 0, so an empty store means
/// "leon" with "minigun", "rc_launcher" and "plasma_canon".
/// </summary>
public static class Loadout
{
    public const string leon = "leon";
    public const string jaguar = "jaguar";
    public const string eagle = "eagle";

    public const string minigun = "minigun";
    public const string sf_high_energy = "sf_high_energy";
    public const string electric_weapon = "electric_weapon";
    public const string rc_launcher = "rc_launcher";
    public const string heavy_weapon = "heavy_weapon";
    public const string quantum_weapon = "quantum_weapon";
    public const string plasma_canon = "plasma_canon";
    public const string serpent = "serpent";
    public const string high_energy_weapon = "high_energy_weapon";

    /// <summary>Mission slot index of the tertiary weapon whose stop is delayed by a second.</summary>
    public const int Serpent_index = 1;

    /// <summary>Mech names by mech index.</summary>
    public static readonly IReadOnlyList<string> Mechs = new[] { leon, jaguar, eagle };

    /// <summary>All nine weapons in mount order (primary, secondary, tertiary; each in mission slot index order).</summary>
    public static readonly IReadOnlyList<Weapon_id> Weapons = new Weapon_id[]
    {
        new(minigun, Weapon_slot.Primary, 0, 1, "p1"),
        new(sf_high_energy, Weapon_slot.Primary, 1, 0, "p0"),
        new(electric_weapon, Weapon_slot.Primary, 2, 2, "p2"),
        new(rc_launcher, Weapon_slot.Secondary, 0, 0, "s1"),
        new(heavy_weapon, Weapon_slot.Secondary, 1, 1, "s0"),
        new(quantum_weapon, Weapon_slot.Secondary, 2, 2, "s2"),
        new(plasma_canon, Weapon_slot.Tertiary, 0, 0, "t1"),
        new(serpent, Weapon_slot.Tertiary, 1, 1, "t0"),
        new(high_energy_weapon, Weapon_slot.Tertiary, 2, 2, "t2"),
    };

    /// <summary>Mech index of a stored mech name; 0 when it matches none.</summary>
    public static int Mech_index(string? name)
    {
        for (int i = 0; i < Mechs.Count; i++)
            if (string.Equals(name, Mechs[i], StringComparison.Ordinal)) return i;
        return 0;
    }

    /// <summary>Mission slot index of a stored weapon name within its slot; 0 when it names no weapon of that slot.</summary>
    public static int Weapon_index(Weapon_slot slot, string? name)
    {
        for (int i = 0; i < Weapons.Count; i++)
        {
            var w = Weapons[i];
            if (w.Slot == slot && string.Equals(name, w.Name, StringComparison.Ordinal)) return w.Index;
        }
        return 0;
    }

    public static int Primary_index(string? name) => Weapon_index(Weapon_slot.Primary, name);
    public static int Secondary_index(string? name) => Weapon_index(Weapon_slot.Secondary, name);
    public static int Tertiary_index(string? name) => Weapon_index(Weapon_slot.Tertiary, name);

    /// <summary>The weapon at a slot's mission slot index, or null outside 0..2.</summary>
    public static Weapon_id? Weapon(Weapon_slot slot, int index)
    {
        if (index < 0 || index > 2) return null;
        return Weapons[index + 3 * (int)slot];
    }
}
