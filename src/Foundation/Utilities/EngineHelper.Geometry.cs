using System.Numerics;
using Engine.Mathematics;

namespace Foundation.Utilities;

public static partial class EngineHelper
{
    /// <summary>sin(k degrees) for k = 0 to 359, rounded to 5 places.</summary>
    private static readonly float[] s_sin_values = CreateSinTable();

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, 0 to 180 in size: positive when
    /// <paramref name="to"/> lies counter-clockwise of <paramref name="from"/>, negative otherwise (so opposite vectors
    /// give -180); 0 when either is (nearly) zero.
    /// </summary>
    public static float CalcIncludedAngle(Vector2 from, Vector2 to)
    {
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-15f) return 0f;
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * 57.29578f;
        return from.X * to.Y - from.Y * to.X > 0 ? angle : -angle;
    }

    /// <summary>The 2D angle on the (x, z) plane of each vector.</summary>
    public static float CalcIncludedAngle(Vector3 from, Vector3 to) => CalcIncludedAngle(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// The point of the segment nearest to <paramref name="point"/>: true with the foot of the perpendicular and its
    /// distance when it falls inside the segment, else false with the nearer end point and its distance.
    /// </summary>
    public static bool ClosestPointOnLine(Vector2 linePt1, Vector2 linePt2, Vector2 point, out Vector2 retPoint, out float d)
    {
        var turn = CalcIncludedAngle(Vector2.UnitX, linePt2 - linePt1) * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        Vector2 ToFrame(Vector2 p)
        {
            var r = p - linePt1;
            return new Vector2(r.X * cos + r.Y * sin, -r.X * sin + r.Y * cos);
        }
        var pf = ToFrame(point);
        var ef = ToFrame(linePt2);
        if ((pf.X > 0 && pf.X > ef.X) || (pf.X <= 0 && pf.X <= ef.X))
        {
            var toStart = pf.Length();
            var toEnd = (pf - ef).Length();
            (retPoint, d) = toStart <= toEnd ? (linePt1, toStart) : (linePt2, toEnd);
            return false;
        }
        d = MathF.Abs(pf.Y);
        retPoint = linePt1 + new Vector2(pf.X * cos, pf.X * sin);
        return true;
    }

    /// <summary>Zero when <paramref name="p"/> lies on the line through start and end; its sign tells the side.</summary>
    public static float IsPointOnLine(Vector2 p, Vector2 start, Vector2 end) =>
        (start.X - p.X) * (end.Y - p.Y) - (start.Y - p.Y) * (end.X - p.X);

    /// <summary>Where the line through p1 and p2 meets the line through p3 and p4; parallel lines divide by zero.</summary>
    public static Vector2 CalcLineIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var d1 = p2 - p1;
        var d2 = p4 - p3;
        var x = (d1.X * (p3.Y - p1.Y) * d2.X + p1.X * d1.Y * d2.X - p3.X * d1.X * d2.Y) / (d1.Y * d2.X - d1.X * d2.Y);
        var y = (d1.Y * (p3.X - p1.X) * d2.Y + p1.Y * d1.X * d2.Y - p3.Y * d1.Y * d2.X) / (d1.X * d2.Y - d1.Y * d2.X);
        return new Vector2(x, y);
    }

    /// <summary>The even-odd test: whether the point lies inside the polygon.</summary>
    public static bool IsPointInPoly(Vector2 testPoint, IReadOnlyList<Vector2> poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var (pi, pj) = (poly[i], poly[j]);
            if ((pi.Y > testPoint.Y) != (pj.Y > testPoint.Y)
                && testPoint.X > pi.X + (pi.Y - testPoint.Y) * (pj.X - pi.X) / (pi.Y - pj.Y))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Drops every point that lies (nearly) on the line between its neighbours: the twice-area of the triangle it
    /// makes with them is below <paramref name="optimization"/>. The input needs at least three points.
    /// </summary>
    public static void OptimizePolygon(IReadOnlyList<Vector2> inpoints, out List<Vector2> outpoints, float optimization)
    {
        outpoints = [];
        if (inpoints.Count == 0) return;
        var head = new Vector2Node { point = inpoints[0] };
        var tail = head;
        for (var i = 1; i < inpoints.Count; i++) tail = tail.next = new Vector2Node { point = inpoints[i] };
        tail.next = head;

        var n = head;
        while (true)
        {
            var m = n.next!;
            var q = m.next!;
            var a = n.point - m.point;
            var b = q.point - m.point;
            if (MathF.Abs(a.X * b.Y - a.Y * b.X) < optimization)
            {
                n.next = q;
                if (m == head) break;
                continue;
            }
            n = m;
            if (n == head) break;
        }
        var at = n;
        do
        {
            outpoints.Add(at.point);
            at = at.next!;
        }
        while (at != n);
    }

    /// <summary>
    /// An elastic clamp: inside the range the value itself; beyond it the nearer bound plus a give that grows with the
    /// overshoot (as a quarter sine, scaled by <paramref name="damping"/>) up to <paramref name="bufferFactor"/> of the range.
    /// </summary>
    public static float Clamp(float value, float min, float max, float bufferFactor, float damping)
    {
        var c = Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
        var over = MathF.Abs(value - c);
        if (over <= 0.001f) return c;
        var range = MathF.Abs(max - min);
        var extra = MathF.Abs(bufferFactor) * range * MathF.Sin(MathF.Min(over / range / damping, 1f) * MathF.PI / 2f);
        return value > c ? c + extra : c - extra;
    }

    /// <summary>The sine of a whole number of degrees from a table (the fraction is dropped).</summary>
    public static float HighPerformanceSin(float angle)
    {
        var k = (int)angle % 360;
        return k >= 0 ? s_sin_values[k] : -s_sin_values[-k];
    }

    public static float HighPerformanceCos(float angle) => HighPerformanceSin(angle + 90);

    /// <summary>A fast square root: one Newton step of the bit-trick inverse square root, times the number.</summary>
    public static float Sqrt(float number)
    {
        if (number == 0) return 0;
        var bits = new FloatIntUnion { f = number };
        bits.i = 0x5F375A86 - (bits.i >> 1);
        var y = bits.f;
        return ((-0.5f * number * y * y) + 1.5f) * y * number;
    }

    /// <summary>The fully saturated colour of a hue in degrees (its absolute value, modulo 360).</summary>
    public static Color Hue2RGB(float hue, float alpha)
    {
        var h = MathF.Abs(hue) % 360f;
        var f = h % 60f / 60f;
        return ((int)(h / 60f)) switch
        {
            0 => new Color(1, f, 0, alpha),
            1 => new Color(1 - f, 1, 0, alpha),
            2 => new Color(0, 1, f, alpha),
            3 => new Color(0, 1 - f, 1, alpha),
            4 => new Color(f, 0, 1, alpha),
            _ => new Color(1, 0, 1 - f, alpha),
        };
    }

    /// <summary>The hue of a colour in degrees, 0 to 360.</summary>
    public static float RGB2Hue(Color colour)
    {
        var (r, g, b) = (colour.R, colour.G, colour.B);
        var max = MathF.Max(r, MathF.Max(g, b));
        var diff = max - MathF.Min(r, MathF.Min(g, b));
        if (r == max)
        {
            if (diff == 0) return 0;
            var hue = 60f * (g - b) / diff;
            return g >= b ? hue : hue + 360f;
        }
        return g == max ? 60f * (b - r) / diff + 120f : 60f * (r - g) / diff + 240f;
    }

    private static float[] CreateSinTable()
    {
        var table = new float[360];
        for (var k = 0; k < 360; k++) table[k] = (float)Math.Round(Math.Sin(k * Math.PI / 180.0), 5);
        return table;
    }

    /// <summary>One point of a polygon ring.</summary>
    public sealed class Vector2Node
    {
#pragma warning disable CA1051 // A plain ring link.
        public Vector2 point;
        public Vector2Node? next;
#pragma warning restore CA1051
    }

    /// <summary>A float and an int over the same four bytes.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit)]
    public struct FloatIntUnion
    {
#pragma warning disable CA1051
        [System.Runtime.InteropServices.FieldOffset(0)] public float f;
        [System.Runtime.InteropServices.FieldOffset(0)] public int i;
#pragma warning restore CA1051
    }
}
