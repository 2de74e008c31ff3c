using System.Numerics;
using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class StaticCullingTests
{
    // Camera at the origin looking along +z with a 60° vertical view at 16:9.
    [Theory]
    [InlineData(0f, 0f, 20f, true)]       // straight ahead
    [InlineData(0f, 0f, -20f, false)]     // behind
    [InlineData(-200f, 0f, 20f, false)]   // far off to the left
    [InlineData(200f, 0f, 20f, false)]    // far off to the right
    [InlineData(0f, 100f, 20f, false)]    // far above
    [InlineData(0f, 0f, 2000f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 0f, true)]        // around the camera
    [InlineData(30f, 0f, 20f, true)]      // box reaches into the view from the right
    public void Batches_outside_the_view_are_skipped(float x, float y, float z, bool visible)
    {
        var camera = new RenderCamera(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f);
        Matrix4x4 viewProjection = camera.ProjectionMatrix(16f / 9f) * camera.ViewMatrix();
        var half = new Vector3(15f, 5f, 5f);
        var centre = new Vector3(x, y, z);
        Assert.Equal(visible, Renderer.Visible(viewProjection, centre - half, centre + half));
    }
}
