namespace Hardpoint.Platform;

/// <summary>A number of particles emitted at once, a given time into each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}
