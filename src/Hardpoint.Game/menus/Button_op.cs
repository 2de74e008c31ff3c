using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Hides the previous or next arrow at the ends of a three-entry list, from a counter of its own.</summary>
public sealed class Button_op : Component
{
    public SceneObject? nxt_btn;
    public SceneObject? prv_btn;
    public int i;

    protected override void OnStarted() => prv_btn?.SetActive(false);

    public void Next() { i++; Update_arrows(); }
    public void Prev() { i--; Update_arrows(); }
    public void Reset_things() { i = 0; Update_arrows(); }

    private void Update_arrows()
    {
        if (i < 0) return;
        prv_btn?.SetActive(i >= 1);
        nxt_btn?.SetActive(i <= 1);
    }
}
