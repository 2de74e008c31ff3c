using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// An objective zone: presence inside it, summed over visits, completes the objective; the finish zone
/// ends the mission on entry. Anything that enters counts.
/// </summary>
public sealed class Ob_trigger : Component
{
    public Game_controller? controller;
    public float timer = 3f;
    public int points;
    public bool mission_complete;
    /// <summary>What the HUD says of this objective ("Hold the relay outpost").</summary>
    public string title = "";

    private bool _completed;

    protected override void OnStarted()
    {
        controller = FindWithTag("GameController")?.GetComponent<Game_controller>();
    }

    /// <summary>A zone switched on inside a physics step can be entered before it has started.</summary>
    private Game_controller? Controller()
        => controller ??= FindWithTag("GameController")?.GetComponent<Game_controller>();

    protected override void OnTriggerEnter(Collider other)
    {
        var gc = Controller();
        if (gc == null) return;
        gc.countdown?.SetActive(true);
        if (mission_complete) gc.Mission_finished();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Two colliders inside, or more steps before the end-of-frame destroy, must not advance twice.
        if (_completed) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        _completed = true;
        Destroy(Object);
        Controller()?.Exit();
    }

    protected override void OnTriggerExit(Collider other)
    {
        Controller()?.countdown?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        controller?.Increase_score(points);
    }
}
