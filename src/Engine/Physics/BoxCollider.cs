/*
 * Tests a box in local space, where its faces line up with the axes, so turning and scaling live
 * only in the matrix. IntersectWorld clips a ray against the three face pairs, while Prepare
 * freezes matrix and corners for point tests.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override bool IntersectWorld(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var (o, d, toWorld) = ToLocal(ray);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this face pair never crosses it, so only its start decides,
                // and the division below is avoided.
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            // Moving towards +axis enters through the min face: from -2 to a face at -0.5, t1 is
            // 1.5 and the normal -1.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return false;
        }
        // A negative entry means the start is inside or the box lies behind.
        if (axis < 0 || tNear < 0) return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        distance = tNear;
        normal = NormalToWorld(n, toWorld);
        return true;
    }

    internal override ShapeProbe Prepare()
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        return ShapeProbe.Box(toLocal, Center - Size / 2, Center + Size / 2);
    }
}
