using System.Globalization;

namespace BenchmarkSupport;

/// <summary>Timings of one case, read as order statistics.</summary>
public sealed class Samples
{
    private readonly List<double> values = [];
    private double[]? sorted;

    public Samples(int capacity = 256) => values.Capacity = capacity;

    public int Count => values.Count;

    public IReadOnlyList<double> Values => values;

    public void Add(double value)
    {
        values.Add(value);
        sorted = null;
    }

    public void Clear()
    {
        values.Clear();
        sorted = null;
    }

    public double Median => Quantile(0.5);

    public double P95 => Quantile(0.95);

    public double P99 => Quantile(0.99);

    public double Worst => Sorted()[^1];

    public double Mean => values.Average();

    /// <summary>The value below which the fraction <paramref name="q"/> of the samples lie (nearest rank).</summary>
    public double Quantile(double q)
    {
        var s = Sorted();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>"median p95 worst mean" in a fixed width, for table rows.</summary>
    public string Row(string format = "F3") => string.Create(CultureInfo.InvariantCulture,
        $"{Median.ToString(format, CultureInfo.InvariantCulture),9} {P95.ToString(format, CultureInfo.InvariantCulture),9} {Worst.ToString(format, CultureInfo.InvariantCulture),9} {Mean.ToString(format, CultureInfo.InvariantCulture),9}");

    private double[] Sorted() => sorted ??= [.. values.Order()];
}
