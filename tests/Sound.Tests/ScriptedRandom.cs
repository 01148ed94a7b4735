/*
 * Stands in for the engine's random source so that a test decides each draw; once a queue runs
 * dry, ranges answer with their lower bound and Value with 0, so a test scripts only the draws it
 * cares about.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Sound.Tests;

/// <summary>A random source that answers from queues: integers and floats in the order a test gives them.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> ints = new();
    private readonly Queue<float> floats = new();

    /// <summary>
    /// Records the bounds of integer requests in call order, including those answered by the
    /// fallback; float requests are not recorded.
    /// </summary>
    public List<(int Min, int Max)> IntRanges { get; } = [];

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) ints.Enqueue(v);
        return this;
    }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values) floats.Enqueue(v);
        return this;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        IntRanges.Add((minInclusive, maxExclusive));
        return ints.Count > 0 ? ints.Dequeue() : minInclusive;
    }

    /// <summary>
    /// Shares its queue with Value, so the two use up one sequence in call order. Scripted numbers
    /// are returned as they are, without a check against the bounds.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => floats.Count > 0 ? floats.Dequeue() : minInclusive;

    public float Value => floats.Count > 0 ? floats.Dequeue() : 0f;

    public Vector2 InsideUnitCircle => Vector2.Zero;
}
