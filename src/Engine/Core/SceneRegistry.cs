namespace Engine.Core;

/// <summary>
/// The loaded scenes: the active one, any others loaded beside it and the persistent scene that survives loads.
/// Loading scene files is layered on top of this (see the scene loader).
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<Scene> loaded = [];

    internal SceneRegistry()
    {
        PersistentScene = new Scene("Persistent", -1);
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in load order, without the persistent one.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene CreateScene(string name, int buildIndex = -1)
    {
        var s = new Scene(name, buildIndex);
        loaded.Add(s);
        return s;
    }

    public void SetActive(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new InvalidOperationException($"Scene {scene.Name} is not loaded.");
        ActiveScene = scene;
    }

    internal void RaiseLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    /// <summary>Destroys every entity of the scene at once and forgets it.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        foreach (var e in scene.RootEntities.ToArray()) EngineObject.DestroyImmediate(e);
        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene))
        {
            if (loaded.Count == 0) loaded.Add(new Scene("Untitled", -1));
            ActiveScene = loaded[0];
        }
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Every scene whose entities are live: the loaded ones, then the persistent one.</summary>
    public IEnumerable<Scene> AllWithPersistent()
    {
        foreach (var s in loaded) yield return s;
        yield return PersistentScene;
    }

    public Entity? FindEntity(string name)
    {
        foreach (var s in AllWithPersistent())
            foreach (var root in s.RootEntities)
            {
                var hit = FindActive(root, name);
                if (hit is not null) return hit;
            }
        return null;

        static Entity? FindActive(Entity e, string name)
        {
            if (e.IsDestroyed || !e.ActiveInHierarchy) return null;
            if (e.Name == name) return e;
            foreach (var c in e.Transform.Children)
            {
                var hit = FindActive(c.Entity, name);
                if (hit is not null) return hit;
            }
            return null;
        }
    }

    /// <summary>
    /// Sends a named message to every active entity of the loaded scenes, persistent ones included. Only methods marked
    /// <see cref="MessageReceiverAttribute"/> hear it, so a name that arrives from outside reaches nothing else; no
    /// receiver is needed. Returns how many entities had one.
    /// </summary>
    public int Broadcast(string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        var targets = new List<Entity>();
        foreach (var s in AllWithPersistent())
            foreach (var root in s.RootEntities)
                Collect(root, targets);
        var reached = 0;
        foreach (var e in targets)
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.SendMessage(method, argument)) reached++;
        return reached;

        static void Collect(Entity e, List<Entity> into)
        {
            if (e.IsDestroyed || !e.ActiveInHierarchy) return;
            into.Add(e);
            foreach (var c in e.Transform.Children) Collect(c.Entity, into);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var s in AllWithPersistent())
            foreach (var root in s.RootEntities)
                foreach (var c in root.GetComponentsInChildren<T>())
                    if (c is not Behaviour b || b.Enabled) return c;
        return null;
    }

    public T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in AllWithPersistent())
            foreach (var root in s.RootEntities)
                foreach (var c in root.GetComponentsInChildren<T>())
                    if (c is not Behaviour b || b.Enabled) list.Add(c);
        return [.. list];
    }
}
