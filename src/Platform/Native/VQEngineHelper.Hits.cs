using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Platform.Native;

// Hit tests of points on the screen or in the world against the colliders of the scene.
public static partial class VQEngineHelper
{
    /// <summary>
    /// The nearest collider on the mask within the distance under a screen point as the camera (the main camera when
    /// none) sees it; on a tie the first one met. False, with an empty hit, when nothing is hit or there is no camera.
    /// </summary>
    public static bool ScreenPointRaycastClosestPoint(Vector3 screenPt, out RaycastHit hitInfo, int layerMask, float distance, Camera? camera = null)
    {
        hitInfo = default;
        camera ??= Camera.Main;
        if (camera == null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(screenPt), out hitInfo, distance, layerMask);
    }

    public static bool IsScreenPointHitEntity(Vector3 screenPt, Entity entity, Camera? camera) =>
        IsScreenPointHitEntity(screenPt, entity, camera, out _, false);

    public static bool IsScreenPointHitEntity(Vector3 screenPt, Entity entity, Camera? camera, bool rayCastAll) =>
        IsScreenPointHitEntity(screenPt, entity, camera, out _, rayCastAll);

    public static bool IsScreenPointHitEntity(Vector3 screenPt, Entity entity, bool rayCastAll) =>
        IsScreenPointHitEntity(screenPt, entity, Camera.Main, out _, rayCastAll);

    public static bool IsScreenPointHitEntity(Vector3 screenPt, Entity entity, out RaycastHit hitInfo, bool rayCastAll) =>
        IsScreenPointHitEntity(screenPt, entity, Camera.Main, out hitInfo, rayCastAll);

    /// <summary>
    /// Whether the ray through the screen point (unlimited, on the default ray-cast layers) hits a collider of the
    /// entity: the nearest hit only, or with <paramref name="rayCastAll"/> any hit along the ray. False without a camera.
    /// </summary>
    public static bool IsScreenPointHitEntity(Vector3 screenPt, Entity entity, Camera? camera, out RaycastHit hitInfo, bool rayCastAll)
    {
        hitInfo = default;
        if (camera == null) return false;
        return IsRayHitEntity(camera.ScreenPointToRay(screenPt), entity, out hitInfo, rayCastAll);
    }

    public static bool IsWorldPointHitEntity(Vector3 worldPt, Entity entity, Camera? camera) =>
        IsWorldPointHitEntity(worldPt, entity, camera, out _, false);

    public static bool IsWorldPointHitEntity(Vector3 worldPt, Entity entity, Camera? camera, bool rayCastAll) =>
        IsWorldPointHitEntity(worldPt, entity, camera, out _, rayCastAll);

    public static bool IsWorldPointHitEntity(Vector3 worldPt, Entity entity, bool rayCastAll) =>
        IsWorldPointHitEntity(worldPt, entity, Camera.Main, out _, rayCastAll);

    public static bool IsWorldPointHitEntity(Vector3 worldPt, Entity entity, out RaycastHit hitInfo, bool rayCastAll) =>
        IsWorldPointHitEntity(worldPt, entity, Camera.Main, out hitInfo, rayCastAll);

    /// <summary>As <see cref="IsScreenPointHitEntity(Vector3, Entity, Camera, out RaycastHit, bool)"/>, along the ray from the camera towards the world point.</summary>
    public static bool IsWorldPointHitEntity(Vector3 worldPt, Entity entity, Camera? camera, out RaycastHit hitInfo, bool rayCastAll)
    {
        hitInfo = default;
        if (camera == null) return false;
        var from = camera.Transform.Position;
        return IsRayHitEntity(new Ray(from, worldPt - from), entity, out hitInfo, rayCastAll);
    }

    private static bool IsRayHitEntity(Ray ray, Entity entity, out RaycastHit hitInfo, bool rayCastAll)
    {
        hitInfo = default;
        if (!rayCastAll)
        {
            if (!Physics.Raycast(ray, out var nearest)) return false;
            hitInfo = nearest;
            return nearest.Collider.Entity == entity;
        }
        foreach (var hit in Physics.RaycastAll(ray))
        {
            if (hit.Collider.Entity != entity) continue;
            hitInfo = hit;
            return true;
        }
        return false;
    }
}
