using Engine.Core;

namespace Engine.Blueprints;

/// <summary>
/// The tree that one file describes, for resolving the paths written in it: a blueprint's paths start below its root
/// ("" is the root itself), a scene's paths start with the name of one of its roots.
/// </summary>
internal sealed class TreeScope
{
    private readonly Func<IReadOnlyList<Entity>> tops;
    private readonly bool rootIsBase;

    private TreeScope(string source, Func<IReadOnlyList<Entity>> tops, bool rootIsBase)
    {
        Source = source;
        this.tops = tops;
        this.rootIsBase = rootIsBase;
    }

    /// <summary>The file's name, for messages.</summary>
    public string Source { get; }

    public static TreeScope ForBlueprint(string source, Func<Entity?> root) =>
        new(source, () => root() is { } r ? [r] : [], rootIsBase: true);

    public static TreeScope ForScene(string source, Func<IReadOnlyList<Entity>> roots) => new(source, roots, rootIsBase: false);

    /// <summary>The entity at the path, or null.</summary>
    public Entity? Find(string? path)
    {
        var parts = (path ?? string.Empty).Split('/', StringSplitOptions.RemoveEmptyEntries);
        var top = tops();
        Entity? at;
        var start = 0;
        if (rootIsBase)
        {
            if (top.Count == 0) return null;
            at = top[0];
        }
        else
        {
            if (parts.Length == 0) return null;
            at = Pick(top, parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && at is not null; i++)
            at = Pick([.. at.Transform.Children.Select(c => c.Entity)], parts[i]);
        return at;
    }

    /// <summary>Finds a path below an entity (override targets inside a nested blueprint).</summary>
    public static Entity? FindBelow(Entity root, string? path)
    {
        Entity? at = root;
        foreach (var part in (path ?? string.Empty).Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (at is null) break;
            at = Pick([.. at.Transform.Children.Select(c => c.Entity)], part);
        }
        return at;
    }

    /// <summary>"Star" is the first child so named, "Star[2]" the third; a bracket holding anything but digits is part of the name.</summary>
    private static Entity? Pick(IReadOnlyList<Entity> candidates, string segment)
    {
        var name = segment;
        var index = 0;
        var open = segment.LastIndexOf('[');
        if (open > 0 && segment.EndsWith(']') &&
            int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), System.Globalization.NumberStyles.None, null, out var n))
        {
            name = segment[..open];
            index = n;
        }
        foreach (var e in candidates)
        {
            if (e.IsDestroyed || e.Name != name) continue;
            if (index-- == 0) return e;
        }
        return null;
    }
}
