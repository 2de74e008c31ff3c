namespace Hardpoint.Game;

/// <summary>One weapon name with the numbers each part of the game gives it.</summary>
/// <param name="Name">The stored name.</param>
/// <param name="Slot">The slot it belongs to.</param>
/// <param name="Index">Mission slot index, 0..2.</param>
/// <param name="Change_index">Number used by the hangar's loadout change list.</param>
/// <param name="Button_suffix">Ending of the hangar camera's button operations, like "p1".</param>
public readonly record struct Weapon_id(string Name, Weapon_slot Slot, int Index, int Change_index, string Button_suffix)
{
    /// <summary>Position of this weapon's mount in the mech's nine-entry weapon list.</summary>
    public int Mount => Index + 3 * (int)Slot;
}
