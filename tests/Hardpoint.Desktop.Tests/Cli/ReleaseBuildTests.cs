/*
 * Publishes the desktop program as a user would get it and then starts the result in an almost
 * empty environment. The one test runs two processes in turn through Run: dotnet publish from the
 * repository root, then the published program itself. Between them it checks the program, a scene
 * file, the desktop entry and the icon, so a missing file is reported by name before the start is
 * tried.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hardpoint.Desktop.Tests.Cli;

/// <summary>The README's release command: a self-contained folder that runs where no .NET is installed.</summary>
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hardpoint-release-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Hardpoint.slnx; at the root
    /// of the disk Parent is null and the assertion ends the search.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hardpoint.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository is not above " + AppContext.BaseDirectory);
        return dir!.FullName;
    }

    private static (int Code, string Output) Run(ProcessStartInfo info, TimeSpan timeout)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting first could hang, because a child
        // blocks once the pipe it writes to is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Kills the children as well, since a publish starts processes of its own.
            p.Kill(true);
            Assert.Fail($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not finish in {timeout.TotalMinutes} min");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_published_folder_runs_headless_without_the_sdk_and_holds_the_desktop_entry_and_icon()
    {
        // On another system or processor this fails instead of skipping, so a pass means that the
        // folder was really built and run.
        Assert.True(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64,
            "the release folder is built and tried for linux-x64 on a linux-x64 machine");
        string output = Path.Combine(_dir, "linux-x64");
        var publish = new ProcessStartInfo("dotnet") { WorkingDirectory = RepositoryRoot() };
        foreach (var a in new[] { "publish", "src/Hardpoint.Desktop", "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo" })
            publish.ArgumentList.Add(a);
        var (code, log) = Run(publish, TimeSpan.FromMinutes(10));
        Assert.True(code == 0, "publish failed:\n" + log);

        string program = Path.Combine(output, "hardpoint");
        Assert.True(File.Exists(program), "no program in the folder");
        Assert.True(File.Exists(Path.Combine(output, "content", "scenes", "mission1.yaml")), "no content in the folder");
        string entry = File.ReadAllText(Path.Combine(output, "hardpoint.desktop"));
        Assert.Contains("Name=Hardpoint", entry);
        Assert.Contains("Exec=hardpoint", entry);
        var png = File.ReadAllBytes(Path.Combine(output, "hardpoint.png"));
        // A PNG file begins with the byte 0x89 followed by the letters PNG.
        Assert.True(png.Length > 100 && png[0] == 0x89 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', "hardpoint.png is not a PNG");

        // No .NET to lean on: no DOTNET_ROOT, nothing on the PATH.
        var run = new ProcessStartInfo(program) { WorkingDirectory = _dir };
        // Clearing comes first, as it would also wipe the two variables set below it.
        run.Environment.Clear();
        run.Environment["HOME"] = _dir;
        run.Environment["PATH"] = "/nonexistent";
        foreach (var a in new[] { "--headless", "--scene", "1", "--frames", "60", "--data-dir", Path.Combine(_dir, "data") })
            run.ArgumentList.Add(a);
        var (exit, said) = Run(run, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"the published program exited with {exit}:\n{said}");
    }

    public void Dispose()
    {
        // The constructor does not make the folder, so it is missing when the test fails before
        // the publish writes to it.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
