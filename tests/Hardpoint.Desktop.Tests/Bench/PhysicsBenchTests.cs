using Hardpoint.Bench;

namespace Hardpoint.Desktop.Tests.Bench;

public class PhysicsBenchTests
{
    [Fact]
    public void Bench_runs_a_full_scene_and_reports_without_allocating_per_step()
    {
        // A one-off growth of a list somewhere in a round is not a per-step cost: the least of three rounds
        // counts, so a step that really allocates still fails this.
        string report = "";
        for (int round = 0; round < 3; round++)
        {
            report = PhysicsBench.Run(100);
            Assert.Contains("500 live particles", report);
            if (report.Contains(", 0 heap bytes/step", StringComparison.Ordinal)) return;
        }
        Assert.Fail(report);
    }
}
