namespace Hardpoint.Platform;

/// <summary>One-pole filter; the coefficient (0..1) sets how fast the low-pass follows its input.</summary>
public struct OnePole
{
    public float Coefficient;
    private float _low;

    public OnePole(float coefficient)
    {
        Coefficient = coefficient;
        _low = 0f;
    }

    public float LowPass(float x)
    {
        _low += Coefficient * (x - _low);
        return _low;
    }

    public float HighPass(float x) => x - LowPass(x);
}
