/*
 * Checks how the program decides whether it can open a window, at two levels. The theories call
 * the checks in this process and pass the environment in as functions, so a case needs no change
 * to real variables. The last test runs the built program as a child against X servers started for
 * it, and a shared helper judges each run by exit code and standard error.
 */
using System.Diagnostics;
using Hardpoint.Desktop.Tests.Support;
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
        // Names other than these two read as null. With usesX11 true, "wayland-0" alone still
        // counts as a problem; with it false, no variable is needed.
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
        // The display check always reports a problem here, so only CI decides: "true" turns the
        // reason into null, "0" lets it through unchanged.
        string? reason = DisplayRequirement.SkipReason(name => name == "CI" ? ci : null, () => noDisplay);
        Assert.Equal(skips ? noDisplay : null, reason);
        Assert.Null(DisplayRequirement.SkipReason(name => name == "CI" ? ci : null, () => null));
    }

    /// <summary>
    /// The last row fails on both counts and expects the colour depth, so depth must be reported
    /// ahead of missing GLX.
    /// </summary>
    [Theory]
    [InlineData(true, 24, null)]
    [InlineData(true, 32, null)]
    [InlineData(false, 24, "no GLX")]
    [InlineData(true, 16, "16-bit colour")]
    [InlineData(true, 8, "8-bit colour")]
    [InlineData(false, 8, "8-bit colour")]
    public void A_screen_without_GLX_or_with_too_few_colours_is_refused(bool glx, int depth, string? reason)
    {
        string? problem = DisplayProbe.Judge(":5", glx, depth);
        if (reason == null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain("\n", problem);
    }

    // Servers the window library would crash on (exit 139), a server that is gone and no display at all: the
    // program says why in one line and exits 1, at a mission as at the main menu (whose run begins loading the
    // display's driver and reading its files on workers before the engine is made).
    [XvfbFact]
    public void On_an_8_bit_screen_a_server_without_GLX_or_no_server_the_program_exits_one_with_one_line()
    {
        string gone;
        foreach (var (arguments, reason) in new[]
        {
            (new[] { "-screen", "0", "640x480x8" }, "8-bit colour"),
            (new[] { "-screen", "0", "640x480x24", "-extension", "GLX" }, "no GLX"),
        })
        {
            using var server = TestXServer.Start(arguments);
            foreach (string scene in new[] { "1", "0" })
                ExitsOneWithOneLine(server.Display, scene, reason);
        }
        // Leaving this block disposes the server, so only its display name is left for the runs
        // below.
        using (var server = TestXServer.Start("-screen", "0", "640x480x24"))
            gone = server.Display;
        foreach (string scene in new[] { "1", "0" })
        {
            ExitsOneWithOneLine(gone, scene, "cannot connect to the X server");
            ExitsOneWithOneLine(null, scene, "neither DISPLAY nor WAYLAND_DISPLAY");
        }
    }

    static void ExitsOneWithOneLine(string? display, string scene, string reason)
    {
        string data = Path.Combine(Path.GetTempPath(), "hp-display-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(OwnProcess.DotnetHost());
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "hardpoint.dll"), "--scene", scene, "--frames", "5", "--data-dir", data })
            info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        // The child starts with a copy of this process's environment, so a desktop session's
        // Wayland display would otherwise defeat the case that expects neither variable.
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove("XAUTHORITY");
        var (code, output, error) = OwnProcess.Start(info);
        // A run stopped at the time limit comes back as -1, so a hang fails here too.
        Assert.True(code == 1, $"scene {scene}, display {display}: exit {code}: {output} {error}");
        // Trim drops the final line break, which Split would otherwise turn into a second, empty
        // entry.
        var line = Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("hardpoint: ", line);
        Assert.Contains(reason, line);
        // A folder the program never created raises DirectoryNotFoundException, which is an
        // IOException.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
