/*
 * Checks that ParticleBuffer keeps particles in the order added, counts those past its capacity
 * instead of growing, and caps the capacity it is asked for.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class ParticleBufferTests
{
    [Fact]
    public void Particles_past_capacity_are_dropped_and_counted_until_cleared()
    {
        var buffer = new ParticleBuffer(3);
        buffer.AddBillboard(Vector3.Zero, 1f, Color.White);
        buffer.AddTracer(Vector3.Zero, Vector3.UnitZ, 0.2f, Color.Red);
        buffer.AddBillboard(Vector3.One, 2f, Color.Blue);
        // The fourth particle for three places: Count stays at 3 and Dropped becomes 1.
        buffer.AddBillboard(Vector3.One, 2f, Color.Blue);
        Assert.Equal(3, buffer.Count);
        Assert.Equal(1, buffer.Dropped);
        Assert.True(buffer.IsTracer[1]);
        Assert.Equal(Vector3.UnitZ, buffer.To[1]);

        buffer.Clear();
        Assert.Equal(0, buffer.Count);
        Assert.Equal(0, buffer.Dropped);
    }

    [Fact]
    public void Capacity_is_limited_to_one_16_bit_batch()
    {
        Assert.Equal(ParticleBuffer.MaxCapacity, new ParticleBuffer(1_000_000).Capacity);
        // A particle takes four vertices, so the largest buffer must still fit one mesh's vertex
        // limit.
        Assert.True(ParticleBuffer.MaxCapacity * 4 <= MeshData.MaxVertices);
    }
}
