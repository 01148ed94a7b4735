using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// Lays out a subtree: layout sizes bottom-up, then widths and horizontal places top-down, then the same for heights
/// (which may depend on the widths just set). The host runs it over every root canvas at the layout stage; code that
/// needs sizes at once calls <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree now; its sizes can be read right after.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        if (root.IsDestroyed || !root.Entity.ActiveInHierarchy) return;
        if (!HasLayout(root)) return;
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    // Index loops and no closures: the pass runs over every root canvas each frame, and enumerators over the read-only
    // views or a delegate per element would be garbage every frame.
    private static bool HasLayout(Transform t)
    {
        var components = t.Entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController) return true;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Entity.ActiveSelf && HasLayout(children[i])) return true;
        return false;
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.Entity.ActiveSelf) return;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CalculateInputs(children[i], horizontal);
        var components = t.Entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || c is Behaviour { Enabled: false } || c.IsDestroyed) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Layout");
            }
        }
    }

    private static void SetLayout(Transform t, bool horizontal)
    {
        if (!t.Entity.ActiveSelf) return;
        var components = t.Entity.Components;
        // Self controllers (fitters) size the element before its groups place the children in it.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController s and not Behaviour { Enabled: false }) Run(s, horizontal);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController l and not ILayoutSelfController and not Behaviour { Enabled: false }) Run(l, horizontal);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SetLayout(children[i], horizontal);
    }

    private static void Run(ILayoutController c, bool horizontal)
    {
        try
        {
            if (horizontal) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Layout");
        }
    }
}
