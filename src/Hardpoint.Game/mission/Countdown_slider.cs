using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// A run-down display. Bar mode shows the seconds left on its own bar and hides its object at 0;
/// popup mode hides <see cref="pop"/> at 0. Hiding resets the time for the next showing.
/// </summary>
public sealed class Countdown_slider : Component
{
    public float time;
    public Slider? slider;
    public SceneObject? pop;
    public bool popup;

    protected override void OnStarted()
    {
        if (popup) return;
        slider = GetComponent<Slider>();
        if (slider != null) slider.Value = time;
    }

    protected override void OnFrame()
    {
        if (time > 0f)
        {
            time -= Time.DeltaTime;
            if (slider != null) slider.Value = time;
        }
        if (time <= 0f)
        {
            if (popup) pop?.SetActive(false);
            else Object.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        time = popup ? 3f : 5f;
    }
}
