/*
 * Turns node JSON into live entities, one instance per operation: its build calls share the entity
 * count, the list of top entities and the queue of field jobs. BuildNode recurses through
 * AddChildren and hands a node with a "blueprint" key to BuildNested, which loads that file and
 * returns to BuildNode through BuildTree with a scope of its own. Structure, names, layers and
 * local transform values are set at once, while stored fields wait as closures. Callers finish
 * their build calls, then run ApplyFields, or Discard to give up. A piece that Report names is
 * left out while the rest still gets built.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Engine.Blueprints;

/// <summary>
/// Builds entity trees from the node JSON shared by blueprints and scenes, in two passes: first every entity, transform
/// and component (nothing wakes), then every stored field in file order, so that references find the whole tree and
/// a nested blueprint's own values are in place before the outer file's overrides. The caller wakes the result.
/// </summary>
/// <remarks>
/// A node: <c>name</c>, <c>active</c>, <c>layer</c>, <c>tag</c>, <c>transform</c> (<c>type</c>, <c>localPosition</c>,
/// <c>localRotation</c> as Euler degrees or x, y, z, w, <c>localScale</c>, <c>fields</c>), <c>components</c>
/// (<c>type</c>, <c>enabled</c>, <c>fields</c>) and <c>children</c>; or <c>blueprint</c> (a resource path) with the same
/// keys as overrides of the nested root plus <c>overrides</c> (<c>path</c> below the nested root, <c>active</c>,
/// <c>name</c>, <c>component</c>, <c>index</c>, <c>enabled</c>, <c>fields</c>).
/// </remarks>
internal sealed class TreeBuilder(Scene scene, bool logProblems)
{
    /// <summary>
    /// Limits blueprints open inside one another, not nodes: a sixteenth may still be entered, a
    /// seventeenth is refused.
    /// </summary>
    private const int MaxNesting = 16;

    /// <summary>
    /// Jobs hold JsonElements, so the JsonDocument behind them must stay undisposed until
    /// ApplyFields has run, unless the elements are clones.
    /// </summary>
    private readonly List<Action> fieldJobs = [];
    /// <summary>
    /// The blueprints being built right now, outermost first: BuildTree pushes and pops,
    /// BuildNested searches it for cycles.
    /// </summary>
    private readonly List<Blueprint> nesting = [];
    /// <summary>
    /// Entities made without a parent. The others hang below one of these, so Discard relies on a
    /// destroyed top taking its subtree along.
    /// </summary>
    private readonly List<Entity> tops = [];
    /// <summary>
    /// Neither ApplyFields nor Discard resets this, so the limit covers all trees of the builder
    /// together.
    /// </summary>
    private int entityCount;

    public List<string> Problems { get; } = [];

    /// <summary>Builds a blueprint's tree as one root entity of the scene (null when the file holds no node).</summary>
    public Entity? BuildBlueprint(Blueprint blueprint) => BuildTree(blueprint, null);

    /// <summary>Builds the root nodes of a scene file into the scene.</summary>
    public List<Entity> BuildScene(JsonElement roots, string source)
    {
        var built = new List<Entity>();
        // The scope asks for the list at lookup time. Paths are looked up in ApplyFields, when the
        // list holds all the roots, so an early root can refer to a later one.
        var scope = TreeScope.ForScene(source, () => built);
        if (roots.ValueKind != JsonValueKind.Array)
        {
            Report($"{source}: \"roots\" must be an array of nodes");
            return built;
        }
        foreach (var node in roots.EnumerateArray())
            if (BuildNode(node, null, scope, source) is { } e) built.Add(e);
        return built;
    }

    /// <summary>Sets every stored field; call once all trees of the operation are built.</summary>
    public void ApplyFields()
    {
        foreach (var job in fieldJobs) job();
        fieldJobs.Clear();
    }

    /// <summary>Destroys everything this build made, so a build that failed part-way leaves nothing behind.</summary>
    public void Discard()
    {
        // Dropped first, so that a later ApplyFields cannot write to the destroyed entities.
        fieldJobs.Clear();
        foreach (var e in tops)
            if (EngineObject.IsAlive(e)) EngineObject.DestroyImmediate(e);
        tops.Clear();
    }

    /// <summary>
    /// Returns null, after a report, for a node that is left out; its children are then not
    /// visited. The where text grows by one name per level, so messages show the way down to the
    /// node.
    /// </summary>
    private Entity? BuildNode(JsonElement node, Transform? parent, TreeScope scope, string where)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Report($"{where}: a node must be an object");
            return null;
        }
        var name = Text(node, "name") ?? "Entity";
        where = $"{where}:{name}";
        // Branches off before the count below: a nesting node makes no entity itself, the nested
        // file's root node does.
        if (node.TryGetProperty("blueprint", out var nested)) return BuildNested(node, nested, parent, scope, where);
        if (++entityCount > Blueprint.MaxEntitiesPerBuild)
        {
            // The count keeps rising past the limit, so the equality holds for the first surplus
            // node and the message appears once instead of for each one.
            if (entityCount == Blueprint.MaxEntitiesPerBuild + 1) Report($"{where}: more than {Blueprint.MaxEntitiesPerBuild} entities; the rest is left out");
            return null;
        }

        var transformType = typeof(Transform);
        if (node.TryGetProperty("transform", out var tr) && tr.ValueKind == JsonValueKind.Object && Text(tr, "type") is { } typeName)
        {
            var resolved = TypeRegistry.Resolve(typeName, out var error);
            // The error is set when the name did not resolve; otherwise the type exists but is no
            // transform. Both cases keep the plain Transform, so the node and its children
            // survive.
            if (resolved is null || !typeof(Transform).IsAssignableFrom(resolved))
                Report($"{where}: transform {error ?? $"type \"{typeName}\" is not a transform"}; a plain transform is used");
            else transformType = resolved;
        }
        var t = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        var e = new Entity(name, t, scene);
        // The file stores local values, so the parent must not cause them to be recomputed to hold
        // a world position.
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        else tops.Add(e);
        ApplyCommon(e, node, scope, where);
        if (node.TryGetProperty("components", out var comps)) AddComponents(e, comps, scope, where);
        if (node.TryGetProperty("children", out var children)) AddChildren(e, children, scope, where);
        // Just a literal false acts here; true, a missing key or another kind leaves the new
        // entity as it was made.
        if (node.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) e.SetActive(false);
        return e;
    }

    /// <summary>
    /// Builds the inner file first and then lays this node's keys over its root. Those keys belong
    /// to the outer file, so they use the outer scope, while the inner file's references keep
    /// resolving in its own tree.
    /// </summary>
    private Entity? BuildNested(JsonElement node, JsonElement pathEl, Transform? parent, TreeScope scope, string where)
    {
        var path = pathEl.ValueKind == JsonValueKind.String ? pathEl.GetString() : null;
        var inner = path is null ? null : ResourceStore.Load<Blueprint>(path);
        if (inner is null)
        {
            Report($"{where}: no blueprint at \"{path}\"");
            return null;
        }
        // Tests the open files, not those used before: A may hold B twice side by side, but A in B
        // in A is refused. The depth limit also ends a chain in which no instance repeats.
        if (nesting.Count >= MaxNesting || nesting.Exists(b => ReferenceEquals(b, inner)))
        {
            Report($"{where}: blueprint \"{path}\" contains itself");
            return null;
        }
        // Must come before the steps below: it queues the inner file's field jobs first. If the
        // inner file stores 3 in a field and an override stores 5, the jobs run in that order and
        // 5 stays.
        var root = BuildTree(inner, parent);
        if (root is null) return null;

        // Without a written name the root keeps the one from the inner file, not the "Entity"
        // default.
        if (Text(node, "name") is { } name) root.Name = name;
        ApplyCommon(root, node, scope, where);
        if (node.TryGetProperty("components", out var comps)) AddComponents(root, comps, scope, where);
        if (node.TryGetProperty("children", out var children)) AddChildren(root, children, scope, where);
        if (node.TryGetProperty("overrides", out var overrides)) AddOverrides(root, overrides, scope, where);
        // Unlike in BuildNode, true counts too, because the inner file may have switched its root
        // off.
        if (node.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False)
            root.SetActive(a.GetBoolean());
        return root;
    }

    /// <summary>Builds a blueprint's own tree under <paramref name="parent"/>; its references resolve inside that tree.</summary>
    private Entity? BuildTree(Blueprint blueprint, Transform? parent)
    {
        Entity? root = null;
        // The lambda captures the variable, not its present null, so lookups made after the
        // assignment below see the finished root.
        var scope = TreeScope.ForBlueprint(blueprint.Path, () => root);
        nesting.Add(blueprint);
        root = BuildNode(blueprint.Root, parent, scope, blueprint.Path);
        nesting.RemoveAt(nesting.Count - 1);
        return root;
    }

    /// <summary>
    /// Serves new entities and nested roots alike: a key that is missing or unreadable leaves the
    /// value already there, which for a nested root is the inner file's.
    /// </summary>
    private void ApplyCommon(Entity e, JsonElement node, TreeScope scope, string where)
    {
        if (node.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) e.Layer = l;
            else Report($"{where}: layer must be a number from 0 to 31");
        }
        if (Text(node, "tag") is { } tag) e.Tag = tag;
        if (!node.TryGetProperty("transform", out var tr) || tr.ValueKind != JsonValueKind.Object) return;
        var reader = Reader(scope);
        var t = e.Transform;
        // A successful read of a non-nullable struct gives a non-null box, because TryRead refuses
        // JSON null for it; the cast relies on that.
        if (tr.TryGetProperty("localPosition", out var p) && reader.TryRead(p, typeof(Vector3), null, $"{where}.localPosition", 0, out var pos))
            t.LocalPosition = (Vector3)pos!;
        if (tr.TryGetProperty("localRotation", out var r) && reader.TryRead(r, typeof(Quaternion), null, $"{where}.localRotation", 0, out var rot))
            t.LocalRotation = (Quaternion)rot!;
        if (tr.TryGetProperty("localScale", out var s) && reader.TryRead(s, typeof(Vector3), null, $"{where}.localScale", 0, out var scale))
            t.LocalScale = (Vector3)scale!;
        // Put off, unlike the three values above, because these fields may hold references to
        // nodes not built yet.
        if (tr.TryGetProperty("fields", out var fields)) fieldJobs.Add(() => reader.ApplyFields(t, fields, $"{where}.transform"));
    }

    private void AddComponents(Entity e, JsonElement comps, TreeScope scope, string where)
    {
        if (comps.ValueKind != JsonValueKind.Array)
        {
            Report($"{where}: \"components\" must be an array");
            return;
        }
        foreach (var c in comps.EnumerateArray())
        {
            // An entry that is no object gets a null name, which Resolve rejects, so the property
            // lookups further down see objects only.
            var typeName = c.ValueKind == JsonValueKind.Object ? Text(c, "type") : null;
            var type = TypeRegistry.Resolve(typeName, out var error);
            if (type is null || typeof(Transform).IsAssignableFrom(type))
            {
                Report($"{where}: component {error ?? $"{typeName} is a transform; name it under \"transform\""}");
                continue;
            }
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                // The component's own constructor threw; the reflection wrapper is opened to show
                // its message, and the remaining components are still added.
                Report($"{where}: {type.Name} could not be made: {ex.InnerException?.Message}");
                continue;
            }
            if (c.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False && component is Behaviour b) b.Enabled = false;
            // Attached asleep, since its stored fields are not set until ApplyFields.
            e.AttachComponent(component, wake: false);
            if (c.TryGetProperty("fields", out var fields))
            {
                var reader = Reader(scope);
                var at = $"{where}.{type.Name}";
                fieldJobs.Add(() => reader.ApplyFields(component, fields, at));
            }
        }
    }

    private void AddChildren(Entity e, JsonElement children, TreeScope scope, string where)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            Report($"{where}: \"children\" must be an array");
            return;
        }
        foreach (var child in children.EnumerateArray()) BuildNode(child, e.Transform, scope, where);
    }

    /// <summary>
    /// Targets are searched in this pass, after the inner tree and the node's extra children exist,
    /// so overrides can reach both. Each entry stands alone: a bad one is reported and the next is
    /// tried.
    /// </summary>
    private void AddOverrides(Entity root, JsonElement overrides, TreeScope scope, string where)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            Report($"{where}: \"overrides\" must be an array");
            return;
        }
        var reader = Reader(scope);
        foreach (var o in overrides.EnumerateArray())
        {
            // A missing path becomes the empty path, which means the nested root itself; null
            // marks an entry that is no object.
            var path = o.ValueKind == JsonValueKind.Object ? Text(o, "path") ?? string.Empty : null;
            var at = $"{where} override \"{path}\"";
            var target = path is null ? null : TreeScope.FindBelow(root, path);
            if (target is null)
            {
                Report($"{at}: no such node in the nested blueprint");
                continue;
            }
            // Takes effect at once, so later entries must use the new name in their paths.
            if (Text(o, "name") is { } name) target.Name = name;
            // The root is excluded because the nesting node's own "active" key decides it in
            // BuildNested.
            if (o.TryGetProperty("active", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False && !ReferenceEquals(target, root))
                target.SetActive(a.GetBoolean());
            if (!o.TryGetProperty("component", out _)) continue;
            if (!ValueReader.TryReadComponentChoice(o, out var type, out var index, out var error))
            {
                Report($"{at}: {error}");
                continue;
            }
            // Counts live components of the type or a subtype: index 1 skips the first match and
            // takes the second.
            var component = target.Components.Where(c => type!.IsInstanceOfType(c) && !c.IsDestroyed).Skip(index).FirstOrDefault();
            if (component is null)
            {
                Report($"{at}: no {type!.Name} there" + (index > 0 ? $" at index {index}" : ""));
                continue;
            }
            if (o.TryGetProperty("enabled", out var en) && component is Behaviour b && en.ValueKind is JsonValueKind.True or JsonValueKind.False)
                b.Enabled = en.GetBoolean();
            if (o.TryGetProperty("fields", out var fields)) fieldJobs.Add(() => reader.ApplyFields(component, fields, at));
        }
    }

    private ValueReader Reader(TreeScope scope) => new(scope, Report);

    /// <summary>
    /// The shared outlet for this class and its ValueReaders; problems are collected even when
    /// logging is off.
    /// </summary>
    private void Report(string problem)
    {
        Problems.Add(problem);
        if (logProblems) Log.Error(problem);
    }

    /// <summary>
    /// Needs an object, as TryGetProperty throws on other kinds. A value that is no string counts
    /// as missing, so "name": 5 gives null.
    /// </summary>
    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
