using Hardpoint.Desktop.Window;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenArea[] OneScreen = { new(0, 0, 1920, 1080) };
    // A laptop screen with a bigger one to its right.
    private static readonly ScreenArea[] TwoScreens = { new(0, 0, 1366, 768), new(1366, 0, 2560, 1440) };
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hardpoint-placement-" + Guid.NewGuid().ToString("N"));

    private static WindowPlacement CentredDefault(ScreenArea m) =>
        new(1280, 720, m.X + (m.Width - 1280) / 2, m.Y + (m.Height - 720) / 2, false);

    [Theory]
    // stored width, height, x, y, on two screens: kept?
    [InlineData(1000, 600, 100, 50, true)]          // on the laptop screen
    [InlineData(2400, 1300, 1400, 20, true)]        // big, but on the big screen
    [InlineData(2400, 1300, 10, 10, false)]         // too big for the screen it is on
    [InlineData(800, 600, 5000, 100, false)]        // right of every screen
    [InlineData(800, 600, -900, 100, false)]        // left of every screen
    [InlineData(800, 600, 300, 1500, false)]        // below both
    [InlineData(800, 600, 1340, 100, true)]         // straddling the edge, its top strip still on a screen
    [InlineData(200, 100, 100, 100, false)]         // smaller than any window the game opens
    public void A_stored_placement_is_kept_only_where_it_fits_a_screen(int w, int h, int x, int y, bool kept)
    {
        var stored = new WindowPlacement(w, h, x, y, false);
        var got = WindowPlacement.Resolve(stored, TwoScreens, null, false);
        Assert.Equal(kept ? stored : CentredDefault(TwoScreens[0]), got);
    }

    [Fact]
    public void Nothing_stored_gives_1280_by_720_centred_on_the_first_screen()
    {
        Assert.Equal(new WindowPlacement(1280, 720, 320, 180, false), WindowPlacement.Resolve(null, OneScreen, null, false));
    }

    [Fact]
    public void The_command_line_wins_for_the_run()
    {
        var stored = new WindowPlacement(1000, 600, 100, 50, false);
        Assert.Equal(new WindowPlacement(800, 600, 560, 240, false), WindowPlacement.Resolve(stored, OneScreen, (800, 600), false));
        Assert.Equal(stored with { Fullscreen = true }, WindowPlacement.Resolve(stored, OneScreen, null, true));
    }

    [Fact]
    public void A_stored_fullscreen_comes_back_fullscreen()
    {
        var stored = new WindowPlacement(1000, 600, 100, 50, true);
        Assert.True(WindowPlacement.Resolve(stored, OneScreen, null, false).Fullscreen);
    }

    [Fact]
    public void Placement_round_trips_through_the_store_under_its_own_keys_and_fullscreen_keeps_the_window_size()
    {
        var log = new GameLog { Output = null };
        var prefs = new PreferenceStore(_dir, log);
        Assert.Null(WindowPlacement.Load(prefs));
        new WindowPlacement(1000, 600, 40, 30, false).Save(prefs);
        // Going fullscreen later writes the flag, not the monitor's size.
        new WindowPlacement(1920, 1080, 0, 0, true).Save(prefs);
        prefs.Close();

        var again = new PreferenceStore(_dir, log);
        Assert.Equal(new WindowPlacement(1000, 600, 40, 30, true), WindowPlacement.Load(again));
        Assert.Equal(1000, again.GetInt(WindowPlacement.WidthKey));
        Assert.False(again.HasInt("Width"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
