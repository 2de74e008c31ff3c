using System.Diagnostics;
using System.Globalization;

namespace Hardpoint.Bench;

/// <summary>
/// Runs one probe of the benchmark in a fresh process of this same program and collects the figures it
/// reports: lines of the form "@ name=value name=value ...".
/// </summary>
public static class ChildRun
{
    public const string Marker = "@ ";

    /// <summary>The figures of one child run, each name with the values in the order reported, or null when it
    /// failed (its error output is echoed).</summary>
    public static Dictionary<string, List<double>>? Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 300)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string host = Environment.ProcessPath ?? "dotnet";
        psi.FileName = host;
        // Started as "dotnet Hardpoint.Bench.dll": the child needs the program's file as well.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start a benchmark process");
        var errors = p.StandardError.ReadToEndAsync();
        var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
            foreach (var pair in line[Marker.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                if (eq > 0 && double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                {
                    string name = pair[..eq];
                    if (!figures.TryGetValue(name, out var list)) figures[name] = list = new List<double>();
                    list.Add(v);
                }
            }
        }
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"bench: probe '{string.Join(' ', args)}' timed out");
            return null;
        }
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"bench: probe '{string.Join(' ', args)}' failed (exit {p.ExitCode}): {errors.Result.Trim()}");
            return null;
        }
        return figures;
    }

    /// <summary>Writes one line of figures for the parent.</summary>
    public static void Report(params (string Name, double Value)[] figures)
    {
        Console.WriteLine(Marker + string.Join(' ', figures.Select(f => f.Name + "=" + f.Value.ToString("R", CultureInfo.InvariantCulture))));
    }
}
