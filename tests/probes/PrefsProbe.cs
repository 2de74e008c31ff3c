/*
 * Stresses the preference store from outside, by killing or doubling the process that saves, and
 * from inside, by opening it on damaged files. The kill and two modes start this same program
 * again in writer mode through StartWriter and judge the prefs.json it leaves with Check; damaged
 * opens the store in its own process. Each of these modes works in a new temporary folder and
 * deletes it at the end. The mode's result is the exit code: 0 for a pass, 1 for a failure, 2 for
 * wrong usage.
 */
#:project ../../src/Hardpoint.Platform/Hardpoint.Platform.csproj
// Hostile checks of the preference store, run by hand: dotnet run tests/probes/PrefsProbe.cs -- MODE ...
//   kill N      kill -9 a saving game N times; every prefs.json left behind must be whole
//   two SECONDS two games on one data folder while a reader reads prefs.json; no read may see a torn file
//   damaged     every kind of damaged or hostile prefs.json is moved aside unchanged with one log line
//   writer DIR  (used by the others) saves in a loop until killed
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Hardpoint.Platform;

string mode = args.Length > 0 ? args[0] : "";
return mode switch
{
    "writer" => Writer(args[1]),
    "kill" => Kill(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)),
    "two" => Two(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)),
    "damaged" => Damaged(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: PrefsProbe (kill N | two SECONDS | damaged)");
    return 2;
}

static string NewDir()
{
    string dir = Path.Combine(Path.GetTempPath(), "hp-prefs-probe-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(dir);
    return dir;
}

// Saves a counter and a payload whose length is stored beside it, so that a mixed file shows.
static int Writer(string dir)
{
    // The store's log goes to standard output, which StartWriter captures; Two searches those
    // lines for the store's messages.
    var log = new GameLog { Output = Console.Out };
    var store = new PreferenceStore(dir, log);
    Console.WriteLine(store.CanWrite ? "writer: can write" : "writer: read-only");
    // Counting goes on from the saved value, so over restarts on one folder the counter should
    // only rise. Kill depends on this.
    int start = store.GetInt("counter");
    for (int i = start + 1; ; i++)
    {
        // The length wraps, so a save can be much shorter than the one before: i = 540 gives
        // 19,980 characters and i = 541 gives 17. A short save written over a long one would leave
        // a tail that Check notices.
        int length = i * 37 % 20_000;
        store.SetInt("counter", i);
        store.SetString("payload", new string((char)('a' + i % 26), length));
        store.SetInt("payload_length", length);
        store.Flush();
        // Printed after the first Flush returns, so a parent that waits for it knows that a first
        // save has been through.
        if (i == start + 1) Console.WriteLine("writer: ready");
    }
}

static Process StartWriter(string dir, List<string> lines)
{
    var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    info.ArgumentList.Add("writer");
    info.ArgumentList.Add(dir);
    var p = Process.Start(info)!;
    var ready = new ManualResetEventSlim();
    // Runs on another thread, hence the lock on the list. Null data means the output has closed,
    // and setting the event then keeps a writer that died early from costing the full wait.
    p.OutputDataReceived += (_, e) =>
    {
        if (e.Data == null) { ready.Set(); return; }
        lock (lines) lines.Add(e.Data);
        if (e.Data == "writer: ready" || e.Data == "writer: read-only") ready.Set();
    };
    p.BeginOutputReadLine();
    // The result is ignored: after 30 seconds the process is returned even if it never reported.
    ready.Wait(TimeSpan.FromSeconds(30));
    return p;
}

// Null when the file is a whole store, else what is wrong with it.
static string? Check(byte[] bytes)
{
    // Broken JSON, a missing property and a value of the wrong kind each raise one of the
    // exceptions caught below and come back as text. A file that parses but mixes two saves shows
    // in the lengths, such as 37 characters beside a stored 74.
    try
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        int length = root.GetProperty("ints").GetProperty("payload_length").GetInt32();
        string payload = root.GetProperty("strings").GetProperty("payload").GetString()!;
        return payload.Length == length ? null : $"payload of {payload.Length} characters, {length} stored";
    }
    catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
    {
        return e.GetType().Name + ": " + e.Message;
    }
}

static int Kill(int times)
{
    // All rounds share this folder, so each new writer has to open whatever the last kill left
    // there.
    string dir = NewDir();
    var random = new Random(9);
    int torn = 0, absent = 0, lastCounter = 0, backwards = 0;
    for (int n = 0; n < times; n++)
    {
        var lines = new List<string>();
        using var p = StartWriter(dir, lines);
        // The writer is already looping by now, and a delay of 1 to 39 ms lets the kill land at
        // different points of a save.
        Thread.Sleep(random.Next(1, 40));
        p.Kill();
        // The file is read only once the process is gone, so nothing can change it during the
        // check.
        p.WaitForExit();
        string path = Path.Combine(dir, "prefs.json");
        // A missing file is reported in the summary but does not fail the run.
        if (!File.Exists(path)) { absent++; continue; }
        var bytes = File.ReadAllBytes(path);
        string? problem = Check(bytes);
        if (problem != null)
        {
            torn++;
            Console.WriteLine($"kill {n + 1}: torn file: {problem}");
            continue;
        }
        using var doc = JsonDocument.Parse(bytes);
        int counter = doc.RootElement.GetProperty("ints").GetProperty("counter").GetInt32();
        // A lower counter means that a save seen after an earlier kill was lost; an equal one is
        // accepted.
        if (counter < lastCounter) backwards++;
        lastCounter = counter;
    }
    // Must be counted before the folder is deleted.
    int left = Directory.GetFiles(dir, "prefs.json.*.tmp").Length;
    Console.WriteLine($"{times} kill -9 during saves: {torn} torn, {absent} without a file, {backwards} went back, last counter {lastCounter}, {left} temporary files left (the next start removes them)");
    Directory.Delete(dir, true);
    return torn == 0 && backwards == 0 ? 0 : 1;
}

static int Two(double seconds)
{
    string dir = NewDir();
    var first = new List<string>();
    var second = new List<string>();
    using var a = StartWriter(dir, first);
    // StartWriter returned for the first writer only after its report, so that one normally has
    // the folder before this one opens it. The verdict expects the second to be the read-only one.
    using var b = StartWriter(dir, second);
    string path = Path.Combine(dir, "prefs.json");
    int reads = 0, invalid = 0, missing = 0;
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        byte[] bytes;
        // A read that finds no file is counted apart and is not held against the store in the exit
        // code.
        try { bytes = File.ReadAllBytes(path); }
        catch (FileNotFoundException) { missing++; continue; }
        reads++;
        if (Check(bytes) != null) invalid++;
    }
    // Writer loops without end, so killing is the only way to stop both.
    a.Kill();
    b.Kill();
    a.WaitForExit();
    b.WaitForExit();
    string[] all;
    // The output handlers may still be adding lines, so both lists are copied under the locks that
    // those handlers take.
    lock (first) lock (second) all = [.. first.Select(l => "first: " + l), .. second.Select(l => "second: " + l)];
    int couldNotSave = all.Count(l => l.Contains("Could not save", StringComparison.Ordinal));
    // Two signs are needed: the store's own log message and the writer's report that CanWrite is
    // false.
    bool secondToldReadOnly = second.Any(l => l.Contains("Another game", StringComparison.Ordinal)) && second.Contains("writer: read-only");
    Console.WriteLine($"two games on one folder for {seconds:0} s: {reads} reads, {invalid} invalid, {missing} missed the file; " +
        $"second game said it is read-only: {secondToldReadOnly}; 'Could not save' lines: {couldNotSave}");
    foreach (var l in all.Where(l => !l.EndsWith("ready", StringComparison.Ordinal))) Console.WriteLine("  " + l);
    Directory.Delete(dir, true);
    return invalid == 0 && secondToldReadOnly && couldNotSave == 0 ? 0 : 1;
}

static int Damaged()
{
    byte[] valid = Encoding.UTF8.GetBytes("{\"ints\": {\"MISSION1\": 1, \"LV_score1\": 1500}, \"floats\": {\"Sensitivity\": 2}, \"strings\": {\"MECH_NAME\": \"eagle\"}}");
    // Each kind is a name and an action that creates something at the path of prefs.json, so plain
    // bytes, links, pipes and directories go through the same loop.
    var kinds = new List<(string Name, Action<string> Make)>();
    void Bytes(string name, byte[] content) => kinds.Add((name, path => File.WriteAllBytes(path, content)));
    void Text(string name, string content) => Bytes(name, Encoding.UTF8.GetBytes(content));

    // Even the longest cut, one byte short, lacks the closing brace, so no prefix is a complete
    // document.
    foreach (int cut in new[] { 1, 2, 10, 20, 40, valid.Length / 2, valid.Length - 2, valid.Length - 1 })
        Bytes($"cut to {cut} bytes", valid[..cut]);
    Text("empty", "");
    Text("whitespace only", "  \n\t ");
    Text("not JSON", "this is not json");
    Text("array", "[1, 2, 3]");
    Text("number", "42");
    Text("string", "\"prefs\"");
    Text("null", "null");
    Text("ints not an object", "{\"ints\": 5}");
    Text("floats an array", "{\"floats\": [1, 2]}");
    Text("strings null", "{\"strings\": null}");
    Text("int as text", "{\"ints\": {\"MISSION1\": \"one\"}}");
    Text("int too large", "{\"ints\": {\"MISSION1\": 99999999999}}");
    Text("int with a fraction", "{\"ints\": {\"MISSION1\": 1.5}}");
    Text("string as number", "{\"strings\": {\"MECH_NAME\": 5}}");
    Text("float as text that is no number", "{\"floats\": {\"Sensitivity\": \"fast\"}}");
    Text("trailing comma", "{\"ints\": {\"MISSION1\": 1,}}");
    Text("comment", "{\"ints\": {} // note\n}");
    Text("two documents", "{} {}");
    Text("unclosed string", "{\"strings\": {\"MECH_NAME\": \"eag");
    Text("single quotes", "{'ints': {}}");
    Bytes("NUL bytes", new byte[64]);
    // Computed rather than drawn, so the bytes are the same on each run: 0, 73, 146, 219, 36 and
    // so on.
    Bytes("random bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 73 % 256)).ToArray());
    Bytes("invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"strings\": {\"a\": \""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")]);
    Bytes("UTF-16", Encoding.Unicode.GetBytes("{\"ints\": {}}"));
    Bytes("byte-order mark then garbage", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("garbage")]);
    Text("deeply nested", new string('[', 5000) + new string(']', 5000));
    // The spaces are legal JSON whitespace, so only the size of more than 5 MiB can cause a
    // refusal.
    Text("valid JSON padded past the size cap", "{\"ints\": {}" + new string(' ', 5 * 1024 * 1024) + "}");
    // Opening a pipe to read blocks while nobody writes to it, so this kind tests that the store
    // does not wait on it.
    kinds.Add(("FIFO", path => Process.Start("mkfifo", path)!.WaitForExit()));
    kinds.Add(("link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero")));
    kinds.Add(("link to /dev/urandom", path => File.CreateSymbolicLink(path, "/dev/urandom")));
    kinds.Add(("link to a file elsewhere", path => { File.WriteAllBytes(path + ".target", valid); File.CreateSymbolicLink(path, path + ".target"); }));
    kinds.Add(("dangling link", path => File.CreateSymbolicLink(path, path + ".nowhere")));
    kinds.Add(("link loop", path => File.CreateSymbolicLink(path, path)));
    kinds.Add(("directory", path => { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "x"), "x"); }));
    kinds.Add(("empty directory", path => Directory.CreateDirectory(path)));

    int kept = 0;
    foreach (var (name, make) in kinds)
    {
        string dir = NewDir();
        string path = Path.Combine(dir, "prefs.json");
        make(path);
        // Content is kept for comparison only for regular files. Reading the pipe would block, the
        // device links have no end, and a directory has no bytes; for all of these before stays
        // null.
        byte[]? before = File.Exists(path) && new FileInfo(path).LinkTarget == null && !Directory.Exists(path) && name != "FIFO" ? File.ReadAllBytes(path) : null;
        var log = new GameLog { Output = null };
        // The store is opened on another thread so that a hang is reported as a verdict after 20
        // seconds and the remaining kinds still run.
        var open = Task.Run(() => new PreferenceStore(dir, log));
        string verdict;
        if (!open.Wait(TimeSpan.FromSeconds(20)))
        {
            verdict = "HUNG";
        }
        else
        {
            var store = open.Result;
            string? aside = store.MovedAsidePath;
            // Without saved bytes it is enough that something was moved aside.
            bool identical = aside != null && (before == null || File.ReadAllBytes(aside).AsSpan().SequenceEqual(before));
            // Taken before the next save, so only lines logged while opening count.
            bool oneLine = log.Lines.Count == 1 && aside != null && log.Lines[0].Contains(aside, StringComparison.Ordinal);
            store.SetInt("MISSION1", 1);
            store.Flush();
            // The save must produce a regular file at the path; writing through a leftover link
            // would fail here.
            bool saved = !store.SaveFailed && File.Exists(path) && new FileInfo(path).LinkTarget == null;
            // LV_score1 is 1500 in the valid content, so reading 0 shows that nothing was loaded
            // from a refused file, even where a link led to a whole one.
            bool ok = aside != null && identical && oneLine && store.GetInt("LV_score1") == 0 && saved;
            if (ok) kept++;
            verdict = ok ? "moved aside, unchanged, one line, next save a regular file" : $"FAILED (aside {aside}, identical {identical}, one line {oneLine}, saved {saved}; log: {string.Join(" | ", log.Lines)})";
            store.Close();
        }
        Console.WriteLine($"{name}: {verdict}");
        // A folder that cannot be removed, for example while a hung open still holds it, is left
        // behind and does not stop the loop.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
    Console.WriteLine($"{kept} of {kinds.Count} damaged-file kinds kept aside");
    return kept == kinds.Count ? 0 : 1;
}
