using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The main menu's briefing holder: one briefing panel per mission, by list position.</summary>
public sealed class Objectives : Component
{
    public List<SceneObject?> objectives = new();
    public Mission_to_load? loadScene;
    public int mission_number;

    /// <summary>Shows the briefing of the selected mission.</summary>
    public void Start_Objective()
    {
        if (mission_number >= 0 && mission_number < objectives.Count) objectives[mission_number]?.SetActive(true);
    }

    public void SetMissionNumber(int number) => mission_number = number;

    /// <summary>Loads the mission the launcher has selected (not <see cref="mission_number"/>).</summary>
    public void LoadMission()
    {
        if (loadScene == null) return;
        loadScene.StartRoutine(loadScene.LoadAsynchronously(loadScene.Sceane_no + 1));
    }
}
