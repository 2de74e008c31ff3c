using Hardpoint.Desktop.Window;


namespace Hardpoint.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, true)]
    public void A_window_is_attempted_only_with_an_X_display(string? display, string? wayland, bool usesX11, bool available)
    {
        string? problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null, usesX11);
        Assert.Equal(available, problem == null);
        if (!available)
            Assert.Contains("xvfb-run", problem);
    }
}
