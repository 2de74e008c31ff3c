/*
 * Holds the figures of one fight run as values fixed at construction, and formats them as a
 * two-line report, with the fight itself first and the scene load after it.
 */
using System.Globalization;

namespace Hardpoint.Bench;

/// <summary>Figures of one fight benchmark run.</summary>
public sealed class FightBenchResult
{
    public bool Impacts { get; init; }
    public int Frames { get; init; }
    public double MeanMicroseconds { get; init; }
    public double P99Microseconds { get; init; }
    /// <summary>
    /// Printed with at most one decimal, so an average of 0.04 bytes shows as 0.
    /// </summary>
    public double HeapBytesPerFrame { get; init; }
    public long Gen0Collections { get; init; }
    /// <summary>
    /// The report labels this number as fighters alive.
    /// </summary>
    public int LiveEnemies { get; init; }
    public int LiveParticles { get; init; }
    public int PlayerDamage { get; init; }
    public double NavBakeMilliseconds { get; init; }
    public double LoadMilliseconds { get; init; }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. The note about
    /// impact effects appears only when Impacts is false.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fight, {FightBench.Enemies} enemies and {FightBench.Turrets} turrets in {FightBench.Scene}, headless{(Impacts ? "" : ", no impact effects")}: " +
        $"{MeanMicroseconds:0.0} us/frame mean, {P99Microseconds:0.0} us p99, {HeapBytesPerFrame:0.#} heap bytes/frame " +
        $"({Gen0Collections} gen0 collections) over {Frames} frames; {LiveEnemies} fighters alive, ~{LiveParticles} live particles, " +
        $"player took {PlayerDamage} damage\n" +
        $"fight scene load: {LoadMilliseconds:0.0} ms, navigation bake {NavBakeMilliseconds:0.0} ms");
}
