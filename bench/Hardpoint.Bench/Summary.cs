/*
 * Condenses repeated measurements into their spread: Of sorts a copy of the values and reads the
 * figures off by position, and Format prints them independently of culture.
 */
using System.Globalization;

namespace Hardpoint.Bench;

/// <summary>Minimum, median and maximum of a figure over repeated runs.</summary>
public readonly record struct Summary(double Min, double Median, double Max, int Runs)
{
    public static Summary Of(IReadOnlyCollection<double> values)
    {
        // Without this return, v[0] below would throw on an empty collection.
        if (values.Count == 0) return new Summary(double.NaN, double.NaN, double.NaN, 0);
        var v = values.ToArray();
        Array.Sort(v);
        int n = v.Length;
        // An even count averages the two middle values: 1, 2, 4, 10 gives 0.5 * (2 + 4) = 3.
        double median = n % 2 == 1 ? v[n / 2] : 0.5 * (v[n / 2 - 1] + v[n / 2]);
        return new Summary(v[0], median, v[n - 1], n);
    }

    public bool IsEmpty => Runs == 0;

    /// <summary>"min/median/max" with the given number format.</summary>
    public string Format(string number = "0.0") => IsEmpty ? "n/a" : string.Create(CultureInfo.InvariantCulture,
        $"{Min.ToString(number, CultureInfo.InvariantCulture)}/{Median.ToString(number, CultureInfo.InvariantCulture)}/{Max.ToString(number, CultureInfo.InvariantCulture)}");
}
