namespace Hardpoint.Platform;

/// <summary>A bounded value control; writing outside the range stores the bound.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Color FillColor = new(0.2f, 0.8f, 0.3f);
    public Color BackgroundColor = new(0f, 0f, 0f, 0.5f);
    public List<UiAction> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
