/*
 * Carries the bake, path and steering figures from NavBench.Run to the console as one immutable
 * value.
 */
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>Figures of one navigation benchmark run.</summary>
public sealed record NavBenchResult(
    int Cells,
    int WalkableCells,
    double BakeMilliseconds,
    int PathQueries,
    double PathLengthAverage,
    double PathMicrosecondsAverage,
    double PathMicrosecondsMax,
    double ExpandedAverage,
    long BytesAllocatedPerQuery,
    double SteeringNanosecondsPerStep)
{
    /// <summary>
    /// Replaces the member listing that a record would otherwise print. The text spans three lines
    /// without a final line break, so a caller can put a label before it and end it with WriteLine.
    /// </summary>
    public override string ToString() =>
        $"nav bake: {Cells} cells ({WalkableCells} walkable) in {BakeMilliseconds:F1} ms\n" +
        $"nav path: {PathQueries} queries of {PathLengthAverage:F0} m on average, {PathMicrosecondsAverage:F1} us average, " +
        $"{PathMicrosecondsMax:F1} us max, {ExpandedAverage:F0} cells expanded, {BytesAllocatedPerQuery} bytes allocated per query\n" +
        $"nav steering: {SteeringNanosecondsPerStep:F0} ns per agent step";
}
