namespace Hardpoint.Platform;

/// <summary>Scene-bound calls made each time a collider enters the trigger volume on its object.</summary>
public sealed class TriggerActions : Component
{
    public List<UiAction> OnEnter = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        for (int i = 0; i < OnEnter.Count; i++) OnEnter[i]?.Invoke();
    }
}
