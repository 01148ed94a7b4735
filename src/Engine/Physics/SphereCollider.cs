using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius => Radius * ScaleOver(true, true, true);

    internal override bool IntersectWorld(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        var c = WorldCenter;
        if (!RaySphere(ray, c, WorldRadius, out distance)) return false;
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }

    internal override ShapeProbe Prepare()
    {
        var c = WorldCenter;
        return ShapeProbe.Segment(c, c, WorldRadius);
    }
}
