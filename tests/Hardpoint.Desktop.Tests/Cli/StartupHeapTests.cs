/*
 * Holds off garbage collections as the start-up does, lets one of three things happen meanwhile,
 * and checks that Release leaves the no-collection mode in each case.
 */
using System.Runtime;
using Hardpoint.Desktop.Cli;

namespace Hardpoint.Desktop.Tests.Cli;

/// <summary>The start-up's hold on collections ends quietly however it went.</summary>
public sealed class StartupHeapTests
{
    public enum Meanwhile { Nothing, ACollection, MoreThanTheRoom }

    [Theory]
    [InlineData(Meanwhile.Nothing)]
    [InlineData(Meanwhile.ACollection)]
    [InlineData(Meanwhile.MoreThanTheRoom)]
    public void Releasing_after_any_start_up_leaves_collections_running_and_a_second_release_does_nothing(Meanwhile meanwhile)
    {
        StartupHeap.Hold();
        switch (meanwhile)
        {
            case Meanwhile.ACollection:
                GC.Collect();
                break;
            case Meanwhile.MoreThanTheRoom:
                var kept = new List<byte[]>();
                // Keeps twice the reserved room alive in 1 MB blocks; going past the room makes
                // the runtime leave the mode by itself, and Release then finds nothing to end.
                for (long made = 0; made < StartupHeap.Room * 2; made += 1 << 20) kept.Add(new byte[1 << 20]);
                GC.KeepAlive(kept);
                break;
        }
        StartupHeap.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartupHeap.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
