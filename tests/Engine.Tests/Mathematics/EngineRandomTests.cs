/*
 * Checks the seeded random source directly and through the static EngineRandom, whose source is
 * shared by the whole process. Tests that only need numbers make their own RandomSource with a
 * fixed seed, which keeps the long loops repeatable.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public sealed class EngineRandomTests : IDisposable
{
    /// <summary>
    /// Puts the shared source back, so a seed or scripted source does not leak into later tests.
    /// </summary>
    public void Dispose() => Host.ResetProcessForTests();

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        EngineRandom.InitState(42);
        // ToArray draws the numbers now; a lazy sequence would draw them only when compared, after
        // the reseeding.
        var first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        EngineRandom.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)));
        EngineRandom.InitState(43);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)));
    }

    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_other_value()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(r.Range(-2, 3));
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        Assert.Equal(5, r.Range(5, 5));
        // An empty or reversed integer range returns the minimum instead of throwing.
        Assert.Equal(5, r.Range(5, 1));
        // The width is 4294967295, which does not fit in an int, so a plain max - min would
        // overflow.
        var wide = r.Range(int.MinValue, int.MaxValue);
        Assert.InRange(wide, int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_ranges_and_values_stay_inside_their_inclusive_bounds()
    {
        var r = new RandomSource(3);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            // Unlike the integer version, reversed float bounds still span the range between them.
            Assert.InRange(r.Range(2f, -2f), -2f, 2f);
            // The small allowance covers rounding when a point lies on the rim.
            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f + 1e-6f);
        }
        Assert.Equal(4f, r.Range(4f, 4f));
    }

    [Fact]
    public void A_scripted_source_can_be_injected_and_the_process_reset_removes_it()
    {
        EngineRandom.Source = new Fixed();
        Assert.Equal(3, EngineRandom.Range(0, 10));
        Assert.Equal(0.25f, EngineRandom.Value);
        Host.ResetProcessForTests();
        Assert.IsType<RandomSource>(EngineRandom.Source);
    }

    /// <summary>
    /// Ignores the bounds and returns constants, so a result of 3 or 0.25 proves that EngineRandom
    /// asked this source.
    /// </summary>
    private sealed class Fixed : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive) => 3;

        public float Range(float minInclusive, float maxInclusive) => minInclusive;

        public float Value => 0.25f;

        public Vector2 InsideUnitCircle => Vector2.Zero;
    }
}
