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

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("false", true)]
    [InlineData("0", true)]
    [InlineData("true", false)]
    [InlineData("1", false)]
    public void Display_tests_skip_without_a_display_only_outside_CI(string? ci, bool skips)
    {
        const string noDisplay = "No display: test";
        string? reason = DisplayRequirement.SkipReason(name => name == "CI" ? ci : null, () => noDisplay);
        Assert.Equal(skips ? noDisplay : null, reason);
        Assert.Null(DisplayRequirement.SkipReason(name => name == "CI" ? ci : null, () => null));
    }
}
