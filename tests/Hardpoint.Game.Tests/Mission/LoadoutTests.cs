/*
 * Checks the fixed tables that turn names kept in the preferences into mech and weapon indices,
 * and mission numbers into preference keys. The lookups depend only on their arguments, so no
 * engine is started. One test walks the whole weapon list and looks each entry up by index and by
 * name, which catches a reordered or mistyped row.
 */
using Xunit;

namespace Hardpoint.Game.Tests.Mission;

public class LoadoutTests
{
    [Theory]
    [InlineData("leon", 0)]
    [InlineData("jaguar", 1)]
    [InlineData("eagle", 2)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("Eagle", 0)]
    [InlineData("JAGUAR", 0)]
    [InlineData("jaguar ", 0)]
    [InlineData("minigun", 0)]
    public void Mech_names_match_exactly_or_give_0(string? name, int index)
        => Assert.Equal(index, Loadout.Mech_index(name));

    /// <summary>
    /// Index 0 is both the slot's first weapon and the answer for an unknown name, so the result
    /// can't tell them apart: minigun and quantum_weapon both give 0 for the primary slot.
    /// </summary>
    [Theory]
    [InlineData(Weapon_slot.Primary, "minigun", 0)]
    [InlineData(Weapon_slot.Primary, "sf_high_energy", 1)]
    [InlineData(Weapon_slot.Primary, "electric_weapon", 2)]
    [InlineData(Weapon_slot.Secondary, "rc_launcher", 0)]
    [InlineData(Weapon_slot.Secondary, "heavy_weapon", 1)]
    [InlineData(Weapon_slot.Secondary, "quantum_weapon", 2)]
    [InlineData(Weapon_slot.Tertiary, "plasma_canon", 0)]
    [InlineData(Weapon_slot.Tertiary, "serpent", 1)]
    [InlineData(Weapon_slot.Tertiary, "high_energy_weapon", 2)]
    // A name of another slot, or in another letter case, gives 0.
    [InlineData(Weapon_slot.Primary, "quantum_weapon", 0)]
    [InlineData(Weapon_slot.Secondary, "electric_weapon", 0)]
    [InlineData(Weapon_slot.Tertiary, "heavy_weapon", 0)]
    [InlineData(Weapon_slot.Tertiary, "Serpent", 0)]
    [InlineData(Weapon_slot.Primary, "SF_HIGH_ENERGY", 0)]
    [InlineData(Weapon_slot.Secondary, "", 0)]
    public void Weapon_names_give_their_mission_slot_index(Weapon_slot slot, string name, int index)
        => Assert.Equal(index, Loadout.Weapon_index(slot, name));

    [Fact]
    public void Each_weapon_sits_at_its_mount_in_the_mech_weapon_list()
    {
        for (int i = 0; i < Loadout.Weapons.Count; i++)
        {
            var w = Loadout.Weapons[i];
            Assert.Equal(i, w.Mount);
            Assert.Equal(w, Loadout.Weapon(w.Slot, w.Index));
            Assert.Equal(w.Index, Loadout.Weapon_index(w.Slot, w.Name));
        }
        // Each slot has indices 0 to 2, so 3 is the first past the end and gives null instead of
        // throwing.
        Assert.Null(Loadout.Weapon(Weapon_slot.Primary, 3));
    }

    [Theory]
    [InlineData("minigun", 1, "p1")]
    [InlineData("sf_high_energy", 0, "p0")]
    [InlineData("heavy_weapon", 1, "s0")]
    [InlineData("serpent", 1, "t0")]
    [InlineData("high_energy_weapon", 2, "t2")]
    public void Hangar_numbers_follow_the_table(string name, int changeIndex, string suffix)
    {
        Weapon_id? found = null;
        foreach (var w in Loadout.Weapons) if (w.Name == name) found = w;
        Assert.NotNull(found);
        // Neither number can be worked out from the other: minigun has 1 and p1, but heavy_weapon
        // has 1 and s0.
        Assert.Equal(changeIndex, found.Value.Change_index);
        Assert.Equal(suffix, found.Value.Button_suffix);
    }

    [Theory]
    [InlineData(1, "MISSION1", "LV_score1")]
    [InlineData(5, "MISSION5", "LV_score5")]
    [InlineData(10, "MISSION10", "LV_score10")]
    [InlineData(0, "MISSION0", "LV_score0")]
    public void Mission_keys_append_plain_decimal_digits(int n, string mission, string score)
    {
        Assert.Equal(mission, Pref_keys.Mission(n));
        Assert.Equal(score, Pref_keys.Score(n));
    }
}
