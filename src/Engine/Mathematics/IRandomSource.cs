using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A source of uniform random numbers; tests inject their own through <see cref="EngineRandom.Source"/>.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both ends included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A number from 0 to 1, both ends included.</summary>
    float Value { get; }

    /// <summary>A point inside or on the circle of radius 1 around the origin, uniform over its area.</summary>
    Vector2 InsideUnitCircle { get; }
}
