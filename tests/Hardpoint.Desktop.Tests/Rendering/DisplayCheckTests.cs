/*
 * Gives DisplayCheck.Problem a fake environment lookup, so the answer depends on the row and not
 * on the machine: with x11OrWayland true one of the two variables must be non-empty, and with it
 * false neither is needed.
 */
using Hardpoint.Desktop.Rendering;

namespace Hardpoint.Desktop.Tests.Rendering;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_window_is_attempted_only_with_a_display(string? display, string? wayland, bool x11OrWayland, bool available)
    {
        string? problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null, x11OrWayland);
        Assert.Equal(available, problem == null);
        if (!available)
            Assert.Contains("xvfb-run", problem);
    }
}
