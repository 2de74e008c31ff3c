namespace Hardpoint.Game;

/// <summary>The three weapon slots of a mech; the value is the slot group of the mech weapon list.</summary>
public enum Weapon_slot
{
    Primary = 0,
    Secondary = 1,
    Tertiary = 2,
}
