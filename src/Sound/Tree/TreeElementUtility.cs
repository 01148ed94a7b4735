using System.Globalization;
using Sound.Project;

namespace Sound.Tree;

/// <summary>
/// Conversions between a depth list (depth-first order, each node with its depth) and linked parents and children,
/// with the list's validation. A stored list never rises by more than one level from one element to the next.
/// </summary>
public static class TreeElementUtility
{
    /// <summary>Validates a full list (element 0 is a hidden root of depth -1), links it and returns the root.</summary>
    /// <exception cref="ArgumentException">The depths break the list's rules (the message says where).</exception>
    public static T ListToTree<T>(IList<T> list) where T : TreeElement
    {
        ValidateDepthValues(list);
        Link(list);
        return list[0];
    }

    /// <summary>As <see cref="ListToTree{T}"/> for a list whose first element need not be a hidden root.</summary>
    public static T ListToSubTree<T>(IList<T> list) where T : TreeElement
    {
        Engine.Core.Log.Info("ListToSubTree");
        ValidateSubTreeDepthValues(list);
        Link(list);
        return list[0];
    }

    /// <summary>Fills <paramref name="result"/> with the root's subtree in depth-first order; depths stay as the nodes carry them.</summary>
    public static void TreeToList<T>(T root, IList<T>? result) where T : TreeElement
    {
        if (result is null) throw new NullReferenceException("The input 'IList<T> result' list is null");
        result.Clear();
        var stack = new Stack<T>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            result.Add(current);
            if (current.m_Children is not { } kids) continue;
            for (var i = kids.Count - 1; i >= 0; i--)
                if (kids[i] is T child) stack.Push(child);
        }
    }

    public static void ValidateDepthValues<T>(IList<T> list) where T : TreeElement
    {
        if (list.Count == 0) throw new ArgumentException("list should have items, count is 0, check before calling ValidateDepthValues", nameof(list));
        if (list[0].m_Depth != -1)
            throw new ArgumentException("list item at index 0 should have a depth of -1 (since this should be the hidden root of the tree). Depth is: " + list[0].m_Depth.ToString(CultureInfo.InvariantCulture), nameof(list));
        CheckRises(list);
        for (var i = 1; i < list.Count; i++)
            if (list[i].m_Depth < 0)
                throw new ArgumentException("Invalid depth value for item at index " + i.ToString(CultureInfo.InvariantCulture) + ". Only the first item (the root) should have depth below 0." + list[i].m_Name + "  " + list[i].m_ID.ToString(CultureInfo.InvariantCulture));
        if (list.Count >= 2 && list[1].m_Depth != 0)
            throw new ArgumentException("Input list item at index 1 is assumed to have a depth of 0", nameof(list));
    }

    public static void ValidateSubTreeDepthValues<T>(IList<T> list) where T : TreeElement
    {
        if (list.Count == 0) throw new ArgumentException("list should have items, count is 0, check before calling ValidateDepthValues", nameof(list));
        CheckRises(list);
        for (var i = 1; i < list.Count; i++)
            if (list[i].m_Depth < 0)
                throw new ArgumentException("Invalid depth value for item at index " + i.ToString(CultureInfo.InvariantCulture) + ". Only the first item (the root) should have depth below 0.");
    }

    /// <summary>Every descendant's depth becomes its parent's depth + 1.</summary>
    public static void UpdateDepthValues<T>(T? root) where T : TreeElement
    {
        if (root is null) throw new ArgumentNullException(nameof(root), "The root is null");
        if (!root.hasChildren) return;
        var stack = new Stack<TreeElement>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            if (current.m_Children is not { } kids) continue;
            foreach (var child in kids)
            {
                child.m_Depth = current.m_Depth + 1;
                stack.Push(child);
            }
        }
    }

    /// <summary>Whether the child's parent or any node above it is in <paramref name="elements"/>.</summary>
    public static bool IsChildOf<T>(T child, IList<T> elements) where T : TreeElement
    {
        for (var node = child.m_Parent; node is not null; node = node.m_Parent)
            if (node is T t && elements.Contains(t)) return true;
        return false;
    }

    /// <summary>The top-most nodes of a selection: the list without every node that has an ancestor in it.</summary>
    public static IList<T> FindCommonAncestorsWithinList<T>(IList<T> elements) where T : TreeElement
    {
        if (elements.Count == 1) return [.. elements];
        return [.. elements.Where(e => !IsChildOf(e, elements))];
    }

    private static void CheckRises<T>(IList<T> list) where T : TreeElement
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            int a = list[i].m_Depth, b = list[i + 1].m_Depth;
            if (b > a + 1)
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                    "Invalid depth info in input list. Depth cannot increase more than 1 per row. Index {0} has depth {1} while index {2} has depth {3}", i, a, i + 1, b));
        }
    }

    private static void Link<T>(IList<T> list) where T : TreeElement
    {
        foreach (var e in list)
        {
            e.m_Parent = null;
            e.m_Children = null;
        }
        for (var p = 0; p < list.Count; p++)
        {
            var parent = list[p];
            var childDepth = parent.m_Depth + 1;
            var count = 0;
            for (var i = p + 1; i < list.Count && list[i].m_Depth > parent.m_Depth; i++)
                if (list[i].m_Depth == childDepth) count++;
            if (count == 0) continue;
            var kids = new List<TreeElement>(count);
            for (var i = p + 1; i < list.Count && list[i].m_Depth > parent.m_Depth; i++)
            {
                if (list[i].m_Depth != childDepth) continue;
                list[i].m_Parent = parent;
                kids.Add(list[i]);
            }
            parent.m_Children = kids;
        }
    }
}

/// <summary>Counting, copying and re-depthing nodes.</summary>
public static class TreeElementExtension
{
    public static int GetChildrenCount(this TreeElement node) => RecursionChildren(node);

    public static int RecursionChildren(TreeElement node)
    {
        if (node.m_Children is not { } kids) return 0;
        var count = kids.Count;
        foreach (var k in kids) count += RecursionChildren(k);
        return count;
    }

    /// <summary>The node's descendants in a depth list: the elements after it deeper than it.</summary>
    public static int GetChildrenCount<T>(this TreeElement node, IList<T> list) where T : TreeElement
    {
        var at = list.IndexOf((T)node);
        if (at < 0) return 0;
        var count = 0;
        for (var i = at + 1; i < list.Count && list[i].m_Depth > node.m_Depth; i++) count++;
        return count;
    }

    public static List<T> GetChildren<T>(this TreeElement node, IList<T> list) where T : TreeElement
    {
        var at = list.IndexOf((T)node);
        var copies = new List<T>();
        if (at < 0) return copies;
        for (var i = at + 1; i < list.Count && list[i].m_Depth > node.m_Depth; i++)
            if (GetCloneTreeElement<T>(list[i]) is { } copy) copies.Add(copy);
        return copies;
    }

    public static T? GetCloneTreeElement<T>(this TreeElement? node) where T : TreeElement
    {
        if (node is null) return null;
        if (node is not AudioTreeElement and not EventElement)
        {
            SoundLog.LogError("clone 节点无效!");
            return null;
        }
        return node.Clone() as T;
    }

    public static List<T?>? GetCloneList<T>(this IList<T>? list) where T : TreeElement
    {
        if (list is null || list.Count == 0) return null;
        return [.. list.Select(e => e.GetCloneTreeElement<T>())];
    }

    public static void RefreshChildrenDepth(this TreeElement node)
    {
        foreach (var child in node.m_Children ?? []) RecursionDepth(node.m_Depth, child);
    }

    public static void RecursionDepth(int depth, TreeElement node)
    {
        if (!node.hasChildren) return;
        node.m_Depth = depth + 1;
        foreach (var child in node.m_Children!) RecursionDepth(node.m_Depth, child);
    }
}

/// <summary>Mixer of a mixer node's reference object.</summary>
public static class AudioTreeElementExtension
{
    /// <summary>Mixer nodes name groups and hold no reference object of their own, so this gives none.</summary>
    public static Engine.Audio.AudioMixer? GetElementBelongAudioMixer(this AudioTreeElement node) => node.GetReferenceObject() switch
    {
        Engine.Audio.AudioMixer m => m,
        Engine.Audio.AudioMixerGroup g => g.Mixer,
        _ => null,
    };
}
