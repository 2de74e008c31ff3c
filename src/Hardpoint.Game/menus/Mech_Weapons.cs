using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Stores the name a hangar control hands over; nothing in the game reads it back.</summary>
public sealed class Mech_Weapons : Component
{
    public string Mech_Name = "";
    public string Weapon_Name = "";

    public void Select_Mech(string Name)
    {
        Mech_Name = Name;
        Prefs.SetString(Pref_keys.Mech_Name, Name);
    }

    public void Select_Weapon(string Name)
    {
        Weapon_Name = Name;
        Prefs.SetString(Pref_keys.Weapon_Name, Name);
    }
}
