using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Each time its object is shown, calls <see cref="actions"/> after <see cref="seconds"/> of real time
/// (the loading view stays up long enough to read before the mission load starts). Hidden early, it calls nothing.</summary>
public sealed class Delayed_actions : Component
{
    public float seconds = 1f;
    public List<UiAction> actions = new();

    protected override void OnEnabled() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Wait.RealSeconds(seconds);
        for (int i = 0; i < actions.Count; i++) actions[i]?.Invoke();
    }
}
