/*
 * Puts the store in front of a data directory that other programs, an earlier run or a running
 * second game have left in an awkward state. Most tests prepare the file at PrefsPath, open a
 * PreferenceStore on it, then set a value and Flush to see that saving works from there. What
 * cannot be read is expected to be renamed to MovedAsidePath with its contents kept, never
 * deleted. The last two tests go through Engine instead, where the frame loop and Shutdown do the
 * saving. One store at a time may write to a directory, so a test closes one before the next has
 * to save.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Core;

/// <summary>The store against files it did not write: marks, newer sections, links, pipes, devices, a second game, a full disk.</summary>
public sealed class PreferenceStoreSafetyTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so each gets a directory of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-prefs-safe-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new() { Output = null };

    public PreferenceStoreSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private static JsonElement ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // Cloned because the element reads from its document's memory, which is released on
        // return.
        return doc.RootElement.Clone();
    }

    private void AssertRegularFileWithMission(int expected)
    {
        // FileInfo.Exists is false for a directory, and LinkTarget is null only when the path is
        // not a link; together they rule out both. The last check makes sure that a save leaves no
        // temporary file behind.
        var info = new FileInfo(PrefsPath);
        Assert.True(info.Exists);
        Assert.Null(info.LinkTarget);
        Assert.Equal(expected, ReadJson(PrefsPath).GetProperty("ints").GetProperty("MISSION1").GetInt32());
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.*.tmp"));
    }

    private PreferenceStore OpenWithin(TimeSpan limit)
    {
        // Guards against a file that blocks the open: the test fails instead of hanging.
        var open = Task.Run(() => new PreferenceStore(_dir, _log));
        // Wait returns false once the limit has passed; an exception from the constructor comes
        // out of it as well.
        Assert.True(open.Wait(limit), "opening the store did not return");
        return open.Result;
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_it_stands()
    {
        byte[] json = Encoding.UTF8.GetBytes("{\"ints\": {\"MISSION1\": 1}, \"floats\": {}, \"strings\": {\"MECH_NAME\": \"eagle\"}}");
        // The preamble is the three bytes EF BB BF ahead of the opening brace. A null
        // MovedAsidePath shows that they do not count as damage.
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. json]);
        var s = new PreferenceStore(_dir, _log);
        Assert.Null(s.MovedAsidePath);
        Assert.Empty(_log.Lines);
        Assert.Equal(1, s.GetInt("MISSION1"));
        Assert.Equal("eagle", s.GetString("MECH_NAME"));
    }

    [Fact]
    public void Sections_this_version_does_not_know_survive_a_save()
    {
        // The unknown entries, one nested and one a plain number, stand between the known
        // sections, so their position must not matter either.
        File.WriteAllText(PrefsPath, """
            {"ints": {"MISSION1": 1}, "future": {"medals": [1, 2, {"gold": true}], "name": "ü"}, "version": 3, "floats": {}, "strings": {}}
            """);
        var s = new PreferenceStore(_dir, _log);
        s.SetInt("MISSION2", 1);
        s.Flush();
        var root = ReadJson(PrefsPath);
        Assert.Equal(3, root.GetProperty("version").GetInt32());
        var future = root.GetProperty("future");
        Assert.Equal(3, future.GetProperty("medals").GetArrayLength());
        Assert.True(future.GetProperty("medals")[2].GetProperty("gold").GetBoolean());
        Assert.Equal("ü", future.GetProperty("name").GetString());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("MISSION2").GetInt32());
        // Read back, saved again: still there, once.
        s.Close();
        var again = new PreferenceStore(_dir, _log);
        again.SetInt("MISSION3", 1);
        again.Flush();
        // JSON text can hold the same property twice, and GetProperty would hide that; counting
        // the properties shows a section written double.
        Assert.Single(ReadJson(PrefsPath).EnumerateObject(), p => p.Name == "future");
    }

    [Fact]
    public void Planted_links_are_neither_followed_nor_left_in_place()
    {
        // Elsewhere the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A save that opened this fixed temporary name for writing would go through the link and
        // overwrite the victim.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);
        File.CreateSymbolicLink(PrefsPath, victim);

        var s = new PreferenceStore(_dir, _log);
        Assert.NotNull(s.MovedAsidePath);
        // The link itself was moved, still pointing at the victim; the victim stayed where it was.
        Assert.Equal(victim, new FileInfo(s.MovedAsidePath!).LinkTarget);
        s.SetInt("MISSION1", 7);
        s.Flush();

        Assert.Equal("keep me", File.ReadAllText(victim));
        AssertRegularFileWithMission(7);
    }

    public enum Hostile { Fifo, LinkToDevZero, Directory, HugeFile, DanglingLink }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.Directory)]
    [InlineData(Hostile.HugeFile)]
    [InlineData(Hostile.DanglingLink)]
    public void Anything_but_a_regular_file_of_sane_size_is_moved_aside_and_the_game_runs_on(Hostile kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        long hugeLength = 0;
        switch (kind)
        {
            case Hostile.Fifo:
                // Opening a pipe for reading normally blocks until a writer comes, which is why
                // this test opens the store through OpenWithin.
                using (var mkfifo = Process.Start("mkfifo", PrefsPath)) mkfifo.WaitForExit();
                break;
            case Hostile.LinkToDevZero:
                // This device never reaches an end, so reading it to the end would not return.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case Hostile.Directory:
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "x");
                break;
            case Hostile.HugeFile:
                // Valid JSON, padded far past any store this game writes.
                using (var f = File.Create(PrefsPath))
                {
                    f.Write(Encoding.UTF8.GetBytes("{\"ints\": {\"MISSION1\": 1}"));
                    // With 24 bytes before the padding and one after, the file comes to 52,428,825
                    // bytes.
                    var padding = new byte[50 * 1024 * 1024];
                    Array.Fill(padding, (byte)' ');
                    f.Write(padding);
                    f.Write("}"u8);
                    hugeLength = f.Length;
                }
                break;
            case Hostile.DanglingLink:
                File.CreateSymbolicLink(PrefsPath, Path.Combine(_dir, "nowhere"));
                break;
        }

        var s = OpenWithin(TimeSpan.FromSeconds(30));
        // The huge file does hold MISSION1 = 1, so 0 here shows that its contents were not taken
        // over.
        Assert.Equal(0, s.GetInt("MISSION1"));
        Assert.NotNull(s.MovedAsidePath);
        var line = Assert.Single(_log.Lines);
        Assert.Contains(s.MovedAsidePath!, line);
        var aside = new FileInfo(s.MovedAsidePath!);
        // The pipe and the dangling link have no check of their own beyond the path being set.
        switch (kind)
        {
            case Hostile.LinkToDevZero: Assert.Equal("/dev/zero", aside.LinkTarget); break;
            case Hostile.Directory: Assert.True(File.Exists(Path.Combine(s.MovedAsidePath!, "inside"))); break;
            case Hostile.HugeFile: Assert.Equal(hugeLength, aside.Length); break;
        }

        s.SetInt("MISSION1", 1);
        s.Flush();
        Assert.False(s.SaveFailed);
        AssertRegularFileWithMission(1);
    }

    [Fact]
    public void A_second_game_on_the_same_directory_says_so_once_and_writes_nothing()
    {
        var first = new PreferenceStore(_dir, _log);
        first.SetInt("MISSION1", 1);
        first.Flush();
        // Opened while the first store still holds the directory: it reads the saved values but
        // may not write.
        var second = new PreferenceStore(_dir, _log);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("Another game", line);
        Assert.False(second.CanWrite);
        Assert.Equal(1, second.GetInt("MISSION1"));

        second.SetInt("MISSION1", 5);
        // A refused save does not throw; it shows in SaveFailed and SaveError, and the file keeps
        // the first game's 1.
        second.Flush();
        Assert.True(second.SaveFailed);
        Assert.NotNull(second.SaveError);
        AssertRegularFileWithMission(1);

        first.SetInt("MISSION1", 2);
        first.Flush();
        AssertRegularFileWithMission(2);
        Assert.False(first.SaveFailed);

        // Once the first game ends, the next one may write.
        first.Close();
        var third = new PreferenceStore(_dir, _log);
        Assert.True(third.CanWrite);
        third.SetInt("MISSION1", 3);
        third.Flush();
        AssertRegularFileWithMission(3);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_game_are_removed_by_the_next()
    {
        // Cut off in the middle of a key, as when a process dies while writing. Opening the store
        // is enough to remove it; no save is needed.
        File.WriteAllText(PrefsPath + ".0123456789abcdef0123456789abcdef.tmp", "{\"ints\": {\"MIS");
        File.WriteAllText(PrefsPath, "{\"ints\": {\"MISSION1\": 4}}");
        var s = new PreferenceStore(_dir, _log);
        Assert.Equal(4, s.GetInt("MISSION1"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.*.tmp"));
    }

    [Fact]
    public void A_failed_save_is_retried_on_the_next_frame_and_reported_until_it_succeeds()
    {
        var e = new Engine(new EngineOptions { DataDirectory = _dir, LogOutput = null });
        e.Prefs.SetInt("MISSION1", 1);
        // A directory where the file goes: the rename fails, as on a full or broken disk.
        Directory.CreateDirectory(PrefsPath);
        e.RunFrame(1 / 60f);
        Assert.True(e.Prefs.SaveFailed);
        Assert.NotNull(e.Prefs.SaveError);
        // The value stays pending after the failure, which is what makes a later frame try again.
        Assert.True(e.Prefs.IsDirty);
        Assert.Single(e.Log.Lines, l => l.StartsWith("Could not save"));
        // A third of a second of further failure must not add a second log line.
        for (int i = 0; i < 20; i++) e.RunFrame(1 / 60f);
        Assert.True(e.Prefs.SaveFailed);
        Assert.Single(e.Log.Lines, l => l.StartsWith("Could not save"));

        Directory.Delete(PrefsPath);
        // Up to 130 frames, about 2.2 s, leave room for the wait between tries; the loop stops as
        // soon as the value is saved.
        for (int i = 0; i < 130 && e.Prefs.IsDirty; i++) e.RunFrame(1 / 60f);
        Assert.False(e.Prefs.SaveFailed);
        Assert.Null(e.Prefs.SaveError);
        AssertRegularFileWithMission(1);
    }

    [Fact]
    public void A_save_still_failing_at_quit_is_tried_once_more_and_never_reported_as_done()
    {
        var e = new Engine(new EngineOptions { DataDirectory = _dir, LogOutput = null });
        e.Prefs.SetInt("MISSION1", 1);
        Directory.CreateDirectory(PrefsPath);
        e.RunFrame(1 / 60f);
        Assert.True(e.Prefs.SaveFailed);
        Directory.Delete(PrefsPath);
        // The frame loop waits before its next try; quitting does not.
        e.Shutdown();
        Assert.False(e.Prefs.SaveFailed);
        AssertRegularFileWithMission(1);

        // The second half lets the save fail during Shutdown itself. The file written by the first
        // engine has to go before a directory can take its name.
        var f = new Engine(new EngineOptions { DataDirectory = _dir, LogOutput = null });
        f.Prefs.SetInt("MISSION1", 2);
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        f.Shutdown();
        // Shutdown returns normally, but the failure remains readable, and the directory in the
        // way is not removed.
        Assert.True(f.Prefs.SaveFailed);
        Assert.True(Directory.Exists(PrefsPath));
    }
}
