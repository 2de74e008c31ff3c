using System.Diagnostics;
using System.Numerics;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>The program in its window under the display (Xvfb in CI): a drawn mission with its HUD.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowEndToEndTests
{
    // Where the mech HUD puts things at 1280×720, in image pixels (top-left origin).
    private const int HealthX0 = 30, HealthX1 = 330, HealthY0 = 24, HealthY1 = 38;
    private const int FireX = 1165, FireY = 605;
    private const int StickX = 140, StickY = 580;

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hardpoint-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The frame shows a 3D scene (sky, ground, shapes) and the HUD where the mech's template puts it.</summary>
    private static void AssertMissionFrame(string png)
    {
        var shot = new ScreenshotCheck(png);
        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        Assert.True(shot.DistinctColours() >= 40, $"only {shot.DistinctColours()} distinct colours: the frame looks blank");
        // Sky above, ground below, and they differ.
        var sky = shot.At(900, 150);
        var ground = shot.At(900, 700);
        int contrast = Math.Abs(sky.R - ground.R) + Math.Abs(sky.G - ground.G) + Math.Abs(sky.B - ground.B);
        Assert.True(contrast > 30, $"sky {sky} and ground {ground} look alike");
        // Health bar: full and green.
        Assert.True(shot.Share(HealthX0, HealthY0, HealthX1, HealthY1, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 60) > 0.9, "no green health bar at the top left");
        // Fire button: red disc at the bottom right.
        var fire = shot.At(FireX - 40, FireY + 30);
        Assert.True(fire.R > 150 && fire.R > fire.G + 60 && fire.R > fire.B + 60, $"fire button colour {fire}");
        // Stick: a light handle in a ring at the bottom left.
        var handle = shot.At(StickX, StickY);
        Assert.True(handle.R > 180 && handle.G > 180 && handle.B > 180, $"stick handle colour {handle}");
    }

    [DisplayFact]
    public void The_built_program_draws_mission_one_with_its_HUD_into_a_screenshot()
    {
        string dir = TempDir();
        string png = Path.Combine(dir, "shot.png");
        string program = Path.Combine(AppContext.BaseDirectory, "hardpoint.dll");
        Assert.True(File.Exists(program), "the program is not next to the tests: " + program);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--scene", "1", "--frames", "240", "--screenshot", png, "--data-dir", dir }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not finish 240 frames in two minutes");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result} {stdout.Result}");
        Assert.True(File.Exists(png), "no screenshot was written");
        AssertMissionFrame(png);
        Directory.Delete(dir, true);
    }

    [DisplayFact]
    public void Scripted_play_walks_the_mech_fires_and_draws_the_shots()
    {
        if (OwnProcess.Ran(this)) return;
        string dir = TempDir();
        string png = Path.Combine(dir, "play.png");
        var options = GameSetup.Options(dir, 3);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        var engine = GameSetup.CreateEngine(options);
        engine.Scenes.LoadSceneNow(1);
        Vector3 start = default;
        int maxParticles = 0;
        double work = 0;
        var hooks = new WindowRunHooks
        {
            BeforeFrame = e =>
            {
                long f = e.Time.FrameCount;
                var mech = e.FindWithTag("Player");
                if (f == 20 && mech != null) start = mech.Transform.Position;
                // Walk forward; pick the primary weapon; hold a finger on the fire button.
                e.Input.SetKey(Key.W, f >= 20 && f < 140);
                e.Input.SetKey(Key.Alpha1, f == 30);
                var fire = FireButton(e);
                if (f >= 60 && fire != null) e.Input.SetTouch(0, fire.GetComponent<UiRect>()!.ScreenRect.Center);
                maxParticles = Math.Max(maxParticles, e.Particles.LiveParticleCount);
            },
            FrameShown = frame => work += frame.Work,
        };
        // The frame's phases, stamped as it runs, account for the work the window reports and leave out the wait.
        FramePhases.On = true;
        FramePhases.Reset();
        int code;
        double phases = 0;
        var empty = new List<FramePhases.Phase>();
        try
        {
            code = WindowRunner.Run(engine, new RunOptions { Scene = 1, Frames = 200, Screenshot = png }, hooks);
            Assert.Equal(200, FramePhases.Frames);
            foreach (var phase in Enum.GetValues<FramePhases.Phase>())
            {
                double ms = FramePhases.MeanMs(phase);
                phases += ms;
                if (!(ms > 0)) empty.Add(phase);
            }
        }
        finally
        {
            FramePhases.On = false;
        }
        Assert.Equal(0, code);
        Assert.Empty(empty);
        double workMs = work * 1000.0 / 200;
        Assert.True(Math.Abs(phases - workMs) < 0.05 * workMs + 0.02, $"phases {phases:F3} ms a frame, work {workMs:F3} ms");
        var player = engine.FindWithTag("Player");
        Assert.NotNull(player);
        Assert.True(Vector3.Distance(start, player!.Transform.Position) > 1f, "the mech did not walk");
        Assert.True(maxParticles > 0, "no shot was fired");
        Assert.True(ParticleDrawing.Drawn > 0, "no particle was drawn in the last frame");
        // Without it each frame's drawing is left to its present, which then comes late by a varying amount.
        Assert.True(GlFrame.FinishAvailable, "the driver's glFinish was not found");
        AssertMissionFrame(png);
        Directory.Delete(dir, true);
    }

    private static SceneObject? FireButton(Engine e)
    {
        var list = new List<PointerActions>();
        e.FindAll(list);
        foreach (var pa in list)
            foreach (var a in pa.OnDown)
                if (a.Operation == "Fire") return pa.Object;
        return null;
    }
}
