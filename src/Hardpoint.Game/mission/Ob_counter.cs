using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Counts destroyed marked enemies and completes the objective on the exact total.</summary>
public sealed class Ob_counter : Component
{
    public int sub_ob_count;
    public int total;
    public Game_controller? gm_controller;
    /// <summary>What the HUD says of this objective; the count so far and the total are added ("Destroy the marked targets 1/3").</summary>
    public string title = "";

    protected override void OnStarted()
    {
        gm_controller = FindWithTag("GameController")?.GetComponent<Game_controller>();
    }

    public void Ob_count()
    {
        sub_ob_count++;
        // A kill can be reported before this counter has started; the total must still count.
        gm_controller ??= FindWithTag("GameController")?.GetComponent<Game_controller>();
        if (sub_ob_count == total) gm_controller?.Exit();
    }
}
