using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// A seedable xorshift128 generator: the same seed gives the same numbers on every machine and run.
/// Safe to share between threads.
/// </summary>
public sealed class RandomSource : IRandomSource
{
    private const float MantissaMax = 0x7FFFFF;
    private readonly object gate = new();
    private uint x, y, z, w;

    /// <summary>A generator seeded from the system's entropy.</summary>
    public RandomSource()
        : this(System.Random.Shared.Next(int.MinValue, int.MaxValue))
    {
    }

    public RandomSource(int seed) => SetSeed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void SetSeed(int seed)
    {
        lock (gate)
        {
            // Spread the seed over the four words so nearby seeds do not start with nearby sequences.
            x = (uint)seed;
            y = x * 1812433253u + 1;
            z = y * 1812433253u + 1;
            w = z * 1812433253u + 1;
            if ((x | y | z | w) == 0) w = 1;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        lock (gate)
        {
            var t = x ^ (x << 11);
            x = y;
            y = z;
            z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            return w;
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Reject the top sliver of the 32-bit space so every value is equally likely.
        var limit = (1UL << 32) / span * span;
        ulong r;
        do r = NextUInt();
        while (r >= limit);
        return (int)(minInclusive + (long)(r % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        var v = minInclusive + (maxInclusive - minInclusive) * t;
        // Rounding must not step outside the inclusive range.
        var lo = Math.Min(minInclusive, maxInclusive);
        var hi = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(v, lo, hi);
    }

    public float Value => (NextUInt() & 0x7FFFFF) / MantissaMax;

    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * 2f * MathF.PI;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
