using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

public enum TriggerQuery
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Ray casts against the enabled colliders of the current host.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>The layer that ray casts leave out unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast": the mask of queries that give none.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Whether ray casts hit trigger volumes unless a query says otherwise.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    static Physics() => Host.RegisterProcessReset(() => QueriesHitTriggers = true);

    /// <summary>The nearest collider on the ray, within the distance, on a layer whose bit is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        var found = false;
        foreach (var c in Candidates(layerMask, triggers))
        {
            if (!c.Raycast(ray, out var h, maxDistance)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Every collider on the ray within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(layerMask, triggers))
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    /// <summary>The nearest collider under a screen point (pixels, bottom-left origin) as the camera sees it.</summary>
    public static bool Raycast(Camera camera, Vector2 screenPoint, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit, FarDistance(camera), layerMask & camera.CullingMask, triggers);
    }

    /// <summary>Every collider under a screen point as the camera sees it, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Camera camera, Vector2 screenPoint, int layerMask = DefaultRaycastLayers,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return RaycastAll(camera.ScreenPointToRay(screenPoint), FarDistance(camera), layerMask & camera.CullingMask, triggers);
    }

    private static float FarDistance(Camera camera) => MathF.Max(camera.FarClipPlane - camera.NearClipPlane, 0f);

    private static IEnumerable<Collider> Candidates(int layerMask, TriggerQuery triggers)
    {
        var hitTriggers = triggers == TriggerQuery.Collide || (triggers == TriggerQuery.UseGlobal && QueriesHitTriggers);
        foreach (var c in PhysicsWorld.Of(Host.Current).Colliders)
        {
            if (c.IsDestroyed || (c.IsTrigger && !hitTriggers)) continue;
            if ((layerMask & (1 << (c.Layer & 31))) == 0) continue;
            yield return c;
        }
    }
}
