using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public enum CapsuleDirection
{
    XAxis,
    YAxis,
    ZAxis,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along one local axis. Its length follows the scale of
/// that axis; its radius follows the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public CapsuleDirection Direction = CapsuleDirection.YAxis;

    public float WorldRadius => Radius * (Direction switch
    {
        CapsuleDirection.XAxis => ScaleOver(false, true, true),
        CapsuleDirection.YAxis => ScaleOver(true, false, true),
        _ => ScaleOver(true, true, false),
    });

    /// <summary>The centres of the two caps in world space.</summary>
    public (Vector3 A, Vector3 B) WorldSegment()
    {
        var axis = Direction switch
        {
            CapsuleDirection.XAxis => Vector3.UnitX,
            CapsuleDirection.YAxis => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var worldAxis = Transform.TransformPoint(Center + axis) - Transform.TransformPoint(Center);
        var axisScale = worldAxis.Length();
        var half = MathF.Max(Height / 2 * axisScale - WorldRadius, 0f);
        var dir = axisScale > 0 ? worldAxis / axisScale : Vector3.UnitY;
        var c = WorldCenter;
        return (c - dir * half, c + dir * half);
    }

    internal override bool IntersectWorld(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var (a, b) = WorldSegment();
        var r = WorldRadius;
        if (Vector3.DistanceSquared(ray.Origin, ShapeProbe.ClosestOnSegment(a, b, ray.Origin)) <= r * r) return false;
        var best = float.PositiveInfinity;
        var ab = b - a;
        var len = ab.Length();
        if (len > 1e-6f)
        {
            // The side: solve |(o + t d - a) x u| = r for the axis u, then keep hits between the caps.
            var u = ab / len;
            var oa = ray.Origin - a;
            var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
            var oPerp = oa - u * Vector3.Dot(oa, u);
            var qa = dPerp.LengthSquared();
            var qb = 2 * Vector3.Dot(dPerp, oPerp);
            var qc = oPerp.LengthSquared() - r * r;
            var disc = qb * qb - 4 * qa * qc;
            if (qa > 1e-12f && disc >= 0)
            {
                var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                var along = Vector3.Dot(oa + ray.Direction * t, u);
                if (t >= 0 && along >= 0 && along <= len) best = t;
            }
        }
        if (RaySphere(ray, a, r, out var ta)) best = MathF.Min(best, ta);
        if (RaySphere(ray, b, r, out var tb)) best = MathF.Min(best, tb);
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = ray.GetPoint(best);
        normal = Vector3.Normalize(p - ShapeProbe.ClosestOnSegment(a, b, p));
        return true;
    }

    internal override ShapeProbe Prepare()
    {
        var (a, b) = WorldSegment();
        return ShapeProbe.Segment(a, b, WorldRadius);
    }
}
