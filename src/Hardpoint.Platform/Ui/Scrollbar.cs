namespace Hardpoint.Platform;

/// <summary>A 0..1 position along a scrollable range.</summary>
public sealed class Scrollbar : Component
{
    private float _value;
    public float Value { get => _value; set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
}
