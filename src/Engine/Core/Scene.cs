/*
 * Holds the root list from which SceneRegistry searches, broadcasts and unloads; Transform edits
 * it when an entity is reparented, reordered or destroyed.
 */
namespace Engine.Core;

/// <summary>A loaded scene: a name, its build index (-1 for run-time scenes) and its root entities in order.</summary>
public sealed class Scene
{
    private readonly List<Entity> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Entity> RootEntities => roots;

    /// <summary>
    /// The scene is set on the whole subtree even when the entity is already a root.
    /// </summary>
    internal void AddRoot(Entity e)
    {
        if (!roots.Contains(e)) roots.Add(e);
        e.SetSceneRecursive(this);
    }

    internal void RemoveRoot(Entity e) => roots.Remove(e);

    internal int RootIndexOf(Entity e) => roots.IndexOf(e);

    internal void MoveRoot(Entity e, int index)
    {
        if (!roots.Remove(e)) return;
        // The index counts after the removal: in A, B, C, moving A to 1 gives B, A, C, and
        // int.MaxValue clamps to last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), e);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
