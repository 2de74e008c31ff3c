using System.Collections;
using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The launcher: loads the selected mission's scene (list position + 1) behind the loading bar.</summary>
public sealed class Mission_to_load : Component
{
    public Objectives? objectives;
    /// <summary>The loading bar, 0..1.</summary>
    public Slider? loading;
    public int Sceane_no;

    public void Mission(int mission)
    {
        Sceane_no = mission;
        if (objectives != null) objectives.mission_number = mission;
    }

    public void Start_Mission() => StartRoutine(LoadAsynchronously(Sceane_no + 1));

    /// <summary>Loads the scene asynchronously; the bar shows the progress, full at 90 %.</summary>
    public IEnumerator LoadAsynchronously(int scene)
    {
        var op = Engine.Scenes.LoadSceneAsync(scene);
        while (!op.IsDone)
        {
            float p = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (loading != null) loading.Value = p;
            Engine.Log.Debug(p.ToString(CultureInfo.InvariantCulture));
            yield return Wait.NextFrame;
        }
    }
}
