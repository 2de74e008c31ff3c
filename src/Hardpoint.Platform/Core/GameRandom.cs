namespace Hardpoint.Platform;

/// <summary>Seedable random source. Integer ranges exclude the upper bound; float ranges include both ends.</summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(ulong seed = 1) { Reseed(seed); }

    public void Reseed(ulong seed)
    {
        _state = seed ^ 0x9E3779B97F4A7C15UL;
        if (_state == 0) _state = 0x9E3779B97F4A7C15UL;
        NextULong();
    }

    private ulong NextULong()
    {
        // splitmix64: small, fast and well distributed.
        ulong z = (_state += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); max &lt;= min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly.
        float t = (NextULong() >> 40) / 16777215f;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
