/*
 * Supplies the arithmetic that lets one generic tween animate numbers, vectors and colors. Tweener
 * calls Subtract(end, start) at startup to get the change, then Interpolate on each render, and
 * Add for relative end values and incremental loops. The implementations hold no state, so a
 * single shared instance per type serves all tweens.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>Arithmetic a value tween needs for its value type.</summary>
public interface ITweenMath<T>
{
    /// <summary>
    /// Also adds the offset of finished rounds to the current value in incremental loops.
    /// </summary>
    T Add(T a, T b);
    /// <summary>
    /// The order matters: Tweener passes the end first, so the result leads from start to end.
    /// </summary>
    T Subtract(T a, T b);
    /// <summary>start + change * k (k is the eased time and may leave [0, 1]).</summary>
    T Interpolate(T start, T change, float k);
}

/// <summary>The built-in value types a tween can animate.</summary>
public static class TweenMath
{
    public static readonly ITweenMath<float> Float = new FloatMath();
    public static readonly ITweenMath<double> Double = new DoubleMath();
    public static readonly ITweenMath<long> Long = new LongMath();
    public static readonly ITweenMath<int> Int = new IntMath();
    public static readonly ITweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ITweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ITweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : ITweenMath<float>
    {
        public float Add(float a, float b) => a + b;
        public float Subtract(float a, float b) => a - b;
        public float Interpolate(float start, float change, float k) => start + change * k;
    }

    private sealed class DoubleMath : ITweenMath<double>
    {
        public double Add(double a, double b) => a + b;
        public double Subtract(double a, double b) => a - b;
        /// <summary>
        /// k is widened to double, so the product and sum keep double precision.
        /// </summary>
        public double Interpolate(double start, double change, float k) => start + change * k;
    }

    /// <summary>Whole numbers are rounded to the nearest step (counters show whole amounts).</summary>
    private sealed class LongMath : ITweenMath<long>
    {
        public long Add(long a, long b) => a + b;
        public long Subtract(long a, long b) => a - b;
        /// <summary>
        /// Only the scaled change is rounded, not the sum, with halves going away from zero: a
        /// change of 5 at k = 0.5 adds 3, and -5 adds -3.
        /// </summary>
        public long Interpolate(long start, long change, float k) =>
            start + (long)Math.Round(change * (double)k, MidpointRounding.AwayFromZero);
    }

    private sealed class IntMath : ITweenMath<int>
    {
        public int Add(int a, int b) => a + b;
        public int Subtract(int a, int b) => a - b;
        /// <summary>
        /// Double holds each int exactly, so k = 1 adds precisely the whole change; a float product
        /// could miss it for large values.
        /// </summary>
        public int Interpolate(int start, int change, float k) =>
            start + (int)Math.Round(change * (double)k, MidpointRounding.AwayFromZero);
    }

    private sealed class Vector2Math : ITweenMath<Vector2>
    {
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public Vector2 Interpolate(Vector2 start, Vector2 change, float k) => start + change * k;
    }

    private sealed class Vector3Math : ITweenMath<Vector3>
    {
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public Vector3 Interpolate(Vector3 start, Vector3 change, float k) => start + change * k;
    }

    private sealed class ColorMath : ITweenMath<Color>
    {
        public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        /// <summary>
        /// Alpha is blended like the other channels, and k is not clamped here, so an overshooting
        /// ease goes past the end color.
        /// </summary>
        public Color Interpolate(Color start, Color change, float k) =>
            new(start.R + change.R * k, start.G + change.G * k, start.B + change.B * k, start.A + change.A * k);
    }
}
