/*
 * Covers the everyday behaviour of the preference store: defaults, exact keys, saving through the
 * frame loop, and recovery from a damaged file. Tests of saving set values through an Engine and
 * run a frame, then look at the file or read it with a second store. Tests of damage write bad
 * text to PrefsPath first and construct the store on it, since reading and moving aside happen in
 * the constructor.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new() { Output = null };

    public void Dispose()
    {
        // The directory may not exist, as when a store had none; the DirectoryNotFoundException is
        // an IOException and is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Absent_keys_read_defaults_and_keys_are_exact()
    {
        // Without a directory the store works in memory alone.
        var s = new PreferenceStore(null, _log);
        Assert.Equal(0, s.GetInt("MISSION1"));
        Assert.Equal(0f, s.GetFloat("Sensitivity"));
        Assert.Equal("", s.GetString("MECH_NAME"));
        s.SetString("MECH_NAME", "eagle");
        Assert.Equal("", s.GetString("Mech_Name"));
        Assert.Equal("eagle", s.GetString("MECH_NAME"));
        // Same key, different type: separate entries.
        s.SetInt("MECH_NAME", 3);
        Assert.Equal("eagle", s.GetString("MECH_NAME"));
    }

    [Fact]
    public void Values_survive_a_restart_through_the_frame_loop()
    {
        var e = new Engine(new EngineOptions { DataDirectory = _dir, LogOutput = null });
        e.Prefs.SetInt("LV_score1", 1500);
        e.Prefs.SetFloat("Sensitivity", 0.6666667f);
        e.Prefs.SetString("P_WEAPON_NAME", "serpent \"quoted\" ünïcode");
        // Setting a value only changes memory; the frame that follows writes it.
        Assert.False(File.Exists(PrefsPath));
        e.RunFrame(1 / 60f);
        Assert.True(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        var again = new PreferenceStore(_dir, _log);
        Assert.Equal(1500, again.GetInt("LV_score1"));
        // Compared without a tolerance, so the float's text in the file must read back to the very
        // same value.
        Assert.Equal(0.6666667f, again.GetFloat("Sensitivity"));
        Assert.Equal("serpent \"quoted\" ünïcode", again.GetString("P_WEAPON_NAME"));
    }

    [Fact]
    public void An_unchanged_frame_does_not_rewrite_the_file()
    {
        var e = new Engine(new EngineOptions { DataDirectory = _dir, LogOutput = null });
        e.Prefs.SetInt("a", 1);
        e.RunFrame(1 / 60f);
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A time far in the past makes any later write visible, since writing would set the
        // current time.
        File.SetLastWriteTimeUtc(PrefsPath, stamp);
        // Setting the value already held must not count as a change.
        e.Prefs.SetInt("a", 1);
        e.RunFrame(1 / 60f);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Theory]
    [InlineData("{\"ints\": {\"MISSION1\": 1}, \"floa")]   // truncated
    [InlineData("")]                                         // empty
    [InlineData("this is not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"MISSION1\": \"one\"}}")]      // wrong value type
    [InlineData("{\"ints\": {\"MISSION1\": 99999999999}}")]  // out of range
    public void A_damaged_file_is_moved_aside_with_one_log_line(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, content);
        var s = new PreferenceStore(_dir, _log);
        // A damaged file gives up nothing: the truncated case has a whole MISSION1 = 1 before the
        // break and still reads 0. The last case fails because 99999999999 is above the int limit
        // of 2147483647.
        Assert.Equal(0, s.GetInt("MISSION1"));
        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath));
        Assert.Equal(content, File.ReadAllText(s.MovedAsidePath!));
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(s.MovedAsidePath!, line);
        // The next save starts a fresh file and leaves the damaged copy alone.
        s.SetInt("MISSION1", 1);
        s.Flush();
        Assert.Equal(1, new PreferenceStore(_dir, _log).GetInt("MISSION1"));
        Assert.Equal(content, File.ReadAllText(s.MovedAsidePath!));
    }

    [Fact]
    public void Two_damaged_starts_keep_both_copies()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "bad one");
        var firstStore = new PreferenceStore(_dir, _log);
        var first = firstStore.MovedAsidePath;
        // Closed so that the next store is the only one open on the directory.
        firstStore.Close();
        File.WriteAllText(PrefsPath, "bad two");
        var second = new PreferenceStore(_dir, _log).MovedAsidePath;
        // Each copy gets a name of its own; a fixed one would let the second overwrite the first.
        Assert.NotEqual(first, second);
        Assert.Equal("bad one", File.ReadAllText(first!));
        Assert.Equal("bad two", File.ReadAllText(second!));
    }
}
