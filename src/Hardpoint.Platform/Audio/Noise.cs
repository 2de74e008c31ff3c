namespace Hardpoint.Platform;

/// <summary>White noise in -1..1 from a 32-bit xorshift, the same for the same seed everywhere.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value in 0..1.</summary>
    public float Unit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    /// <summary>The next value in -1..1.</summary>
    public float Next() => Unit() * 2f - 1f;
}
