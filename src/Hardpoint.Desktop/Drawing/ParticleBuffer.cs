using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The particles of one blend mode for one frame: camera-facing billboards and stretched tracers/beams.
/// Fill it each frame; the renderer draws it in one batch and empties it. Fixed capacity, no allocation.
/// </summary>
public sealed class ParticleBuffer
{
    /// <summary>Most quads one 16-bit-indexed batch can hold.</summary>
    public const int MaxCapacity = MeshData.MaxVertices / 4;

    internal readonly Vector3[] From;
    internal readonly Vector3[] To;
    internal readonly float[] Size;
    internal readonly Color[] Tint;
    internal readonly bool[] IsTracer;
    internal readonly bool[] IsFlat;

    public ParticleBuffer(int capacity = 8192)
    {
        Capacity = Math.Clamp(capacity, 1, MaxCapacity);
        From = new Vector3[Capacity];
        To = new Vector3[Capacity];
        Size = new float[Capacity];
        Tint = new Color[Capacity];
        IsTracer = new bool[Capacity];
        IsFlat = new bool[Capacity];
    }

    public int Capacity { get; }
    public int Count { get; private set; }

    /// <summary>Particles past <see cref="Capacity"/> in one frame are dropped and counted here.</summary>
    public int Dropped { get; private set; }

    /// <summary>A camera-facing square of side <paramref name="size"/> centred at <paramref name="position"/>.</summary>
    public void AddBillboard(Vector3 position, float size, Color color) => Add(position, position, size, color, tracer: false, flat: false);

    /// <summary>A level square of side <paramref name="size"/> centred at <paramref name="position"/>, lying in the x-z plane (a soft round spot).</summary>
    public void AddGroundSpot(Vector3 position, float size, Color color) => Add(position, position, size, color, tracer: false, flat: true);

    /// <summary>A strip from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> wide, turned to face the camera.</summary>
    public void AddTracer(Vector3 from, Vector3 to, float width, Color color) => Add(from, to, width, color, tracer: true, flat: false);

    private void Add(Vector3 from, Vector3 to, float size, Color color, bool tracer, bool flat)
    {
        if (Count >= Capacity)
        {
            Dropped++;
            return;
        }
        From[Count] = from;
        To[Count] = to;
        Size[Count] = size;
        Tint[Count] = color;
        IsTracer[Count] = tracer;
        IsFlat[Count] = flat;
        Count++;
    }

    public void Clear()
    {
        Count = 0;
        Dropped = 0;
    }
}
