using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class ShadowRasterTests
{
    // Squares on the processor only where every driver pass costs a wake of software workers.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Squares_are_drawn_on_the_processor_only_for_a_software_rasteriser(string? renderer, bool pays)
        => Assert.Equal(pays, ShadowRaster.PaysOn(renderer));
}
