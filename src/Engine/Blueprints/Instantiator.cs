using System.Numerics;
using Engine.Core;

namespace Engine.Blueprints;

/// <summary>
/// Makes copies of blueprints and of live entity trees. A copy joins the scene of its parent (the active scene without
/// one), keeps its names, and has every reference inside the tree (entities, transforms, components, lists of them,
/// persistent-event targets) pointing at its own counterparts; references out of the tree stay as they were. Stored
/// fields are set before any awake; then the copy wakes as a whole when it is active in the hierarchy. A blueprint that
/// cannot be built whole gives none, with the reason logged, and leaves nothing of itself in the scene.
/// </summary>
public static class Instantiator
{
    public static Entity? Instantiate(Blueprint blueprint, Transform? parent = null) => Build(blueprint, parent, null);

    public static Entity? Instantiate(Blueprint blueprint, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(blueprint, parent, (position, rotation));

    /// <summary>Clones a live entity and its subtree under <paramref name="parent"/> (local values kept) or at the root.</summary>
    public static Entity Instantiate(Entity original, Transform? parent = null) => Clone(original, parent, null);

    public static Entity Instantiate(Entity original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(original, parent, (position, rotation));

    /// <summary>Clones the component's entity tree and gives back the clone's counterpart of the component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Clone(original.Entity, parent, null, out var map);
        return (T)map[original];
    }

    internal static IReadOnlyList<string> Check(Blueprint blueprint)
    {
        // A detached scene: nothing of the check ever shows in the loaded scenes or their events.
        var builder = new TreeBuilder(new Scene("check", -1), logProblems: false);
        try
        {
            builder.BuildBlueprint(blueprint);
            builder.ApplyFields();
        }
        catch (Exception ex)
        {
            builder.Problems.Add($"{blueprint.Path} could not be built: {ex.Message}");
        }
        builder.Discard();
        return builder.Problems;
    }

    private static Entity? Build(Blueprint blueprint, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        var builder = new TreeBuilder(SceneFor(parent), logProblems: true);
        Entity? root;
        try
        {
            root = builder.BuildBlueprint(blueprint);
            if (root is null) return null;
            Place(root, parent, pose);
            builder.ApplyFields();
        }
        catch (Exception ex)
        {
            // Nothing has woken yet, so the part already built goes without a trace.
            builder.Discard();
            Log.Exception(ex, $"Blueprint {blueprint.Path} could not be built");
            return null;
        }
        Host.Current.Wake(root);
        return root;
    }

    private static Entity Clone(Entity original, Transform? parent, (Vector3, Quaternion)? pose) => Clone(original, parent, pose, out _);

    private static Entity Clone(Entity original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose,
        out IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("A destroyed entity cannot be cloned.", nameof(original));
        var root = EntityCloner.Clone(original, SceneFor(parent), out map);
        Place(root, parent, pose);
        Host.Current.Wake(root);
        return root;
    }

    private static Scene SceneFor(Transform? parent) => parent?.Entity.Scene ?? Host.Current.Scenes.ActiveScene;

    private static void Place(Entity root, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        if (pose is { } p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }
}
