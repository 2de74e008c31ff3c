using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>On the mission-accomplished panel: says so when the progress just recorded could not be written,
/// rather than letting the panel suggest it was kept.</summary>
public sealed class Save_notice : Component
{
    public SceneObject? notice;
    public Text? reason;

    protected override void OnFrame()
    {
        bool failed = Prefs.SaveFailed;
        notice?.SetActive(failed);
        if (failed && reason != null) reason.Value = Prefs.SaveError ?? "";
    }
}
