using System.Globalization;

namespace Hardpoint.Game;

/// <summary>
/// Every key the game keeps in the preference store. Absent keys read as 0, 0.0 or "".
/// Keys are compared exactly: "MECH_NAME" and "Mech_Name" are different entries.
/// </summary>
public static class Pref_keys
{
    // Loadout chosen in the hangar (strings).
    public const string MECH_NAME = "MECH_NAME";
    public const string P_WEAPON_NAME = "P_WEAPON_NAME";
    public const string S_WEAPON_NAME = "S_WEAPON_NAME";
    public const string T_WEAPON_NAME = "T_WEAPON_NAME";

    // Progress (ints). "MISSION" + n and "LV_score" + n are built by the helpers below.
    public const string MISSION = "MISSION";
    public const string LV_score = "LV_score";
    public const string ShowScore = "ShowScore";
    public const string isunlocked_01 = "isunlocked_01";
    public const string isunlocked_02 = "isunlocked_02";
    public const string isunlocked_03 = "isunlocked_03";
    public const string isunlocked_04 = "isunlocked_04";
    public const string isunlocked_05 = "isunlocked_05";

    // Settings.
    public const string Quality = "Quality";
    public const string MusicVolume = "MusicVolume";
    public const string EffectVolume = "EffectVolume";
    /// <summary>Float; the controls use the stored value times 0.1.</summary>
    public const string Sensitivity = "Sensitivity";
    /// <summary>The look sensitivity the main menu stores on each visit.</summary>
    public const float Menu_sensitivity = 2f;

    // Written by hangar controls, read by nothing.
    public const string Mech_Name = "Mech_Name";
    public const string Weapon_Name = "Weapon_Name";

    // Local reminders already scheduled (ints).
    public const string notification01 = "notification01";
    public const string notification03 = "notification03";
    public const string notification2 = "notification2";

    // The keys of the missions there are, made once: the menu reads them every frame.
    private const int Kept = 10;
    private static readonly string[] Missions = Keys(MISSION), Scores = Keys(LV_score), Unlocks = Keys("isunlocked_0");

    /// <summary>"MISSION" + n, the number in plain decimal digits.</summary>
    public static string Mission(int n) => Key(Missions, MISSION, n);

    /// <summary>"LV_score" + n, the best score of mission n.</summary>
    public static string Score(int n) => Key(Scores, LV_score, n);

    /// <summary>"isunlocked_0" + n for missions 1 to 5.</summary>
    public static string Unlocked(int n) => Key(Unlocks, "isunlocked_0", n);

    private static string Key(string[] kept, string prefix, int n) =>
        (uint)n < (uint)kept.Length ? kept[n] : prefix + n.ToString(CultureInfo.InvariantCulture);

    private static string[] Keys(string prefix)
    {
        var keys = new string[Kept];
        for (int n = 0; n < Kept; n++) keys[n] = prefix + n.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
