using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The mission-accomplished panel: shows the run's score, records the completion of the finished mission
/// for the menu's progress counter and leads back to the main menu.
/// </summary>
public sealed class Unlock_objects : Component
{
    /// <summary>The finished mission's number, 1..5, taken from the scene's mission controller.</summary>
    public int mission_no;
    public int isunlocked_01, isunlocked_02, isunlocked_03, isunlocked_04, isunlocked_05;
    public SceneObject? m0, m1, m2, m3, m4, m5;
    public Text? txt_score;

    protected override void OnCreated()
    {
        isunlocked_01 = Prefs.GetInt(Pref_keys.isunlocked_01);
        isunlocked_02 = Prefs.GetInt(Pref_keys.isunlocked_02);
        isunlocked_03 = Prefs.GetInt(Pref_keys.isunlocked_03);
        isunlocked_04 = Prefs.GetInt(Pref_keys.isunlocked_04);
        isunlocked_05 = Prefs.GetInt(Pref_keys.isunlocked_05);
        // The number of loaded scenes is always 1 here; the mission's own number says which one finished.
        var gm = FindObject("Game_controller")?.GetComponent<Game_controller>();
        if (gm != null) mission_no = gm.mission_no;
    }

    protected override void OnStarted()
    {
        if (txt_score != null) txt_score.Value = Prefs.GetInt(Pref_keys.ShowScore).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Records mission <see cref="mission_no"/> as completed, once per key.</summary>
    public void Unlock()
    {
        int k = mission_no;
        if (k < 1 || k > 5 || Copy(k) != 0) return;
        m0?.SetActive(false);
        Marker(k)?.SetActive(true);
        Prefs.SetInt(Pref_keys.Unlocked(k), 1);
    }

    public void MainMenu()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(0);
    }

    private int Copy(int k) => k switch
    {
        1 => isunlocked_01,
        2 => isunlocked_02,
        3 => isunlocked_03,
        4 => isunlocked_04,
        _ => isunlocked_05,
    };

    private SceneObject? Marker(int k) => k switch
    {
        1 => m1,
        2 => m2,
        3 => m3,
        4 => m4,
        _ => m5,
    };
}
