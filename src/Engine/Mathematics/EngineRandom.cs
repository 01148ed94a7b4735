using System.Numerics;
using Engine.Core;

namespace Engine.Mathematics;

/// <summary>
/// The process-wide random generator the game's code draws from. Tests seed it with <see cref="InitState"/> or put a
/// scripted <see cref="IRandomSource"/> in <see cref="Source"/>; the test host's process reset puts back a fresh one.
/// </summary>
public static class EngineRandom
{
    private static IRandomSource source = new RandomSource();

    static EngineRandom() => Host.RegisterProcessReset(() => source = new RandomSource());

    /// <summary>The generator in use.</summary>
    public static IRandomSource Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the generator with a fresh seeded one.</summary>
    public static void InitState(int seed) => source = new RandomSource(seed);

    /// <inheritdoc cref="IRandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => source.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="IRandomSource.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive) => source.Range(minInclusive, maxInclusive);

    /// <inheritdoc cref="IRandomSource.Value"/>
    public static float Value => source.Value;

    /// <inheritdoc cref="IRandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => source.InsideUnitCircle;
}
