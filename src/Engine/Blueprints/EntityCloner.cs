/*
 * Cloning takes two passes. CloneNode first builds the whole tree recursively, recording each
 * original with its copy in a map and listing the component pairs. Only then does Clone copy
 * stored members, so a reference to a later sibling already has its counterpart in the map.
 * Nothing is woken here; Instantiator places and wakes the returned root.
 */
using Engine.Core;

namespace Engine.Blueprints;

/// <summary>Clones a live entity tree: the same transform and component types, their stored values and the tree's shape.</summary>
internal static class EntityCloner
{
    public static Entity Clone(Entity original, Scene scene, out IReadOnlyDictionary<EngineObject, EngineObject> remap)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        remap = map;
        var pairs = new List<(Component From, Component To)>();
        var root = CloneNode(original, null, scene, map, pairs);
        var copier = new ValueCopier(map);
        foreach (var (from, to) in pairs)
        {
            // A failure of these two kinds costs only the rest of that component's values; the
            // loop goes on and the clone is still returned.
            try
            {
                copier.CopyMembers(from, to);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Log.Error($"Cloning {original.Name}: {from.GetType().Name} on {from.Name}: {ex.Message}");
            }
        }
        return root;
    }

    private static Entity CloneNode(Entity from, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        // The runtime type keeps a derived transform derived; it needs a parameterless
        // constructor, which may be non-public.
        var t = (Transform)Activator.CreateInstance(from.Transform.GetType(), nonPublic: true)!;
        var e = new Entity(from.Name, t, scene) { Layer = from.Layer, Tag = from.Tag };
        map[from] = e;
        map[from.Transform] = t;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = from.Transform.LocalPosition;
        t.LocalRotation = from.Transform.LocalRotation;
        t.LocalScale = from.Transform.LocalScale;
        pairs.Add((from.Transform, t));
        foreach (var c in from.Components)
        {
            // The transform was paired above; skipped components get no map entry.
            if (c is Transform || c.IsDestroyed || c.IsDestroying) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // SerializedMember leaves out what Behaviour itself declares, so the flag is carried
            // over by hand.
            if (c is Behaviour b && !b.Enabled) ((Behaviour)copy).Enabled = false;
            e.AttachComponent(copy, wake: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in from.Transform.Children)
            if (!child.IsDestroyed && !child.Entity.IsDestroying) CloneNode(child.Entity, t, scene, map, pairs);
        if (!from.ActiveSelf) e.SetActive(false);
        return e;
    }
}
