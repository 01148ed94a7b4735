/*
 * Holds an entity's identity, flags and component list, and answers lookups on itself, its
 * descendants and its ancestors. The tree lives in the transforms, so each walk up or down goes
 * through Transform.Parent or Transform.Children and back to the entity there. Changes the rest of
 * the engine must react to, such as activation, new behaviours and destruction, are handed to
 * Host.Current, so a current host must exist. Messages by name take a separate path: reflection
 * finds the marked methods and a static cache keeps them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// A named object in a scene: an active flag, a layer, a transform and an ordered list of components.
/// New entities join the active scene as roots.
/// </summary>
public sealed class Entity : EngineObject
{
    /// <summary>
    /// Keyed by concrete component type and message name, so the reflection scan is not repeated on
    /// later sends. An empty result is cached too. It holds method metadata, not components, so it
    /// keeps no entity alive.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> ReceiverCache = new();
    /// <summary>
    /// In attach order with the transform first; single lookups return the earliest match, so this
    /// order decides which of two equal components wins.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public Entity(string? name = null)
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an entity with a transform subclass (an interface entity takes a rect transform).</summary>
    public Entity(string? name, Transform transform, Scene? scene = null)
        : base(name ?? "Entity")
    {
        Transform = transform;
        // The transform needs its owner before OnAttached, because Component.Entity throws until
        // Attach has run. The entity joins the scene only once its transform is in place.
        transform.Attach(this);
        components.Add(transform);
        transform.OnAttached();
        (scene ?? Host.Current.Scenes.ActiveScene).AddRoot(this);
    }

    public Transform Transform { get; private set; }

    public Scene? Scene { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Recurses up to the root, so one inactive ancestor makes the whole branch below it inactive.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent is null || Transform.Parent.Entity.ActiveInHierarchy);

    internal bool IsDestroying { get; set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // The flag is stored even under an inactive parent, but there before and after are both
        // false and the host is not told.
        var before = ActiveInHierarchy;
        activeSelf = value;
        var after = ActiveInHierarchy;
        if (before != after) Host.Current.PropagateActive(this, after);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; when the entity is active its awake and enable run before this returns.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An entity has exactly one transform.", nameof(type));
        // nonPublic lets a component keep its parameterless constructor private or protected.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (blueprints fill fields before awake).</summary>
    public void AttachComponent(Component c, bool wake = true)
    {
        c.Attach(this);
        components.Add(c);
        Host.Current.StructureChanged();
        c.OnAttached();
        // Registration comes last because it may wake the behaviour, which must already find its
        // entity, its place in the list and the state set up by OnAttached.
        if (c is Behaviour b) Host.Current.Register(b, wake);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// The plain null test is enough here, since GetComponent skips destroyed components and
    /// returns either a live one or a real null.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Depth first, own components before children: with children A and B, a match deep under A
        // is returned before one on B itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.Entity.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return [.. list];

        static void Collect(Entity e, List<T> into, bool inactive)
        {
            // Returning here drops the whole subtree, not just this entity's components.
            if (e.IsDestroyed || (!inactive && !e.ActiveInHierarchy)) return;
            foreach (var c in e.components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in e.Transform.Children) Collect(child.Entity, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this entity and ignores active flags on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var hit = t.Entity.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Keeps the entity (a root) alive across scene loads.</summary>
    public void MarkPersistent()
    {
        // Called on a child, this moves the whole tree it belongs to, because only roots are
        // listed in a scene.
        var root = Transform.Root.Entity;
        root.MoveToScene(Host.Current.Scenes.PersistentScene, asRoot: true);
    }

    internal void MoveToScene(Scene? scene, bool asRoot)
    {
        // Root lists change only for a parentless entity that really changes scene; the Scene
        // value is rewritten down the tree in every case. A null scene leaves the entity in no
        // root list.
        if (asRoot && Transform.Parent is null && !ReferenceEquals(scene, Scene))
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Entity.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Calls every method named <paramref name="method"/> marked <see cref="MessageReceiverAttribute"/> on this entity's
    /// behaviours, with the argument when the method takes one. Returns whether any receiver ran.
    /// </summary>
    public bool SendMessage(string method, object? argument = null)
    {
        var any = false;
        // Iterates over a copy because a receiver may add or remove components, which would
        // invalidate the list's enumerator. One added meanwhile misses this message, and one
        // destroyed meanwhile is skipped by the check below.
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed || c is not Behaviour) continue;
            foreach (var m in ReceiverCache.GetOrAdd((c.GetType(), method), static k => FindReceivers(k.Item1, k.Item2)))
            {
                // Set before the call, so a receiver that throws still counts as having run.
                any = true;
                var ps = m.GetParameters();
                try
                {
                    m.Invoke(c, ps.Length == 0 ? null : [argument]);
                }
                catch (TargetInvocationException ex)
                {
                    // Reflection wraps what the receiver threw, so the inner exception is logged,
                    // and the remaining receivers still get the message.
                    Log.Exception(ex.InnerException ?? ex, $"Message {method} to {Name}");
                }
            }
        }
        return any;
    }

    private static MethodInfo[] FindReceivers(Type type, string method)
    {
        var list = new List<MethodInfo>();
        // Walks from the concrete type up to Behaviour, one level at a time, because private
        // methods of a base class are not returned when reflecting on the derived type.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The attribute lookup includes inherited ones, so an override of a marked method
                // is a receiver without repeating the mark.
                if (m.Name != method || m.GetCustomAttribute<MessageReceiverAttribute>() is null) continue;
                if (m.GetParameters().Length > 1) continue;
                // An override and its base method share a base definition. Keeping both would run
                // the override twice, since Invoke dispatches virtually.
                if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                list.Add(m);
            }
        }
        return [.. list];
    }

    /// <summary>The first active entity with this name in the loaded scenes (persistent ones included).</summary>
    public static Entity? Find(string name) => Host.Current.Scenes.FindEntity(name);

    /// <summary>The first active and enabled component of the type in the loaded scenes.</summary>
    public static T? FindFirst<T>() where T : class => Host.Current.Scenes.FindFirst<T>();

    public static T[] FindAll<T>() where T : class => Host.Current.Scenes.FindAll<T>();

    internal override void RequestDestroy(bool immediate) => Host.Current.Destroy(this, immediate);
}
