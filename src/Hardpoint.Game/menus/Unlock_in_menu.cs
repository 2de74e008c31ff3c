using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The progress display: a select button on every mission entry and the "mission completed : N/5" text.</summary>
public sealed class Unlock_in_menu : Component
{
    public List<SceneObject?> lock_buttons = new();
    public List<SceneObject?> select_buttons = new();
    public int isunlocked_01, isunlocked_02, isunlocked_03, isunlocked_04, isunlocked_05;
    public Text? mission_count;

    protected override void OnStarted()
    {
        isunlocked_01 = Prefs.GetInt(Pref_keys.isunlocked_01);
        isunlocked_02 = Prefs.GetInt(Pref_keys.isunlocked_02);
        isunlocked_03 = Prefs.GetInt(Pref_keys.isunlocked_03);
        isunlocked_04 = Prefs.GetInt(Pref_keys.isunlocked_04);
        isunlocked_05 = Prefs.GetInt(Pref_keys.isunlocked_05);
        Set("mission completed : 0/5");
        for (int j = 0; j < lock_buttons.Count; j++) lock_buttons[j]?.SetActive(false);
        for (int j = 0; j < select_buttons.Count; j++) select_buttons[j]?.SetActive(true);
        // The text ends as the highest completed mission's, whatever the lower keys hold.
        if (isunlocked_01 == 1) Set("mission completed : 1/5");
        if (isunlocked_02 == 1) Set("mission completed : 2/5");
        if (isunlocked_03 == 1) Set("mission completed : 3/5");
        if (isunlocked_04 == 1) Set("mission completed : 4/5");
        if (isunlocked_05 == 1) Set("mission completed : 5/5");
    }

    private void Set(string s)
    {
        if (mission_count != null) mission_count.Value = s;
    }
}
