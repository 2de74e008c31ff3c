using System.Collections;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The resume countdown: each time its object is enabled it shows 3, 2 and 1 for a second of real time
/// each (so it runs while the game is paused), then hides its own object and calls <see cref="on_finished"/>.
/// Hidden early, it stops; the next enable counts from 3 again.
/// </summary>
public sealed class Resume_counter : Component
{
    public Text? text;
    /// <summary>Called once the count has run out (the scene wires the resume here).</summary>
    public List<UiAction> on_finished = new();

    protected override void OnEnabled() => StartRoutine(Count());

    private IEnumerator Count()
    {
        for (int n = 3; n >= 1; n--)
        {
            if (text != null) text.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1f);
        }
        Object.SetActive(false);
        for (int i = 0; i < on_finished.Count; i++) on_finished[i]?.Invoke();
    }
}
