using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The watch-to-revive button of the revive panel: when it starts it hides its network-error notice and
/// finds the mission controller by name; a click asks that controller to show the rewarded ad.
/// </summary>
public sealed class Rewarded_Ad_Btn : Component
{
    public SceneObject? network_error;
    public Game_controller? gm;

    protected override void OnStarted()
    {
        network_error?.SetActive(false);
        gm = FindObject("Game_controller")?.GetComponent<Game_controller>();
    }

    /// <summary>Bound to the button: shows the rewarded ad held by the advertising manager.</summary>
    public void Show_Ad()
    {
        if (gm == null || gm.IsDestroyed) gm = FindObject("Game_controller")?.GetComponent<Game_controller>();
        gm?.Show_Ad();
    }
}
