using Hardpoint.Bench;

namespace Hardpoint.Desktop.Tests.Bench;

public class PhysicsBenchTests
{
    [Fact]
    public void Bench_runs_a_full_scene_and_reports_without_allocating_per_step()
    {
        var report = PhysicsBench.Run(100);
        Assert.True(report.Contains("500 live particles") && report.Contains(", 0 heap bytes/step"), report);
    }
}
