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

    private static bool HasLayout(Transform t)
    {
        foreach (var c in t.Entity.Components)
            if (c is ILayoutController) return true;
        foreach (var child in t.Children)
            if (child.Entity.ActiveSelf && HasLayout(child)) return true;
        return false;
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.Entity.ActiveSelf) return;
        foreach (var child in t.Children) CalculateInputs(child, horizontal);
        foreach (var c in t.Entity.Components)
        {
            if (c is not ILayoutElement e || c is Behaviour { Enabled: false } || c.IsDestroyed) continue;
            Log.Guard(() =>
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }, "Layout");
        }
    }

    private static void SetLayout(Transform t, bool horizontal)
    {
        if (!t.Entity.ActiveSelf) return;
        // Self controllers (fitters) size the element before its groups place the children in it.
        foreach (var c in t.Entity.Components)
            if (c is ILayoutSelfController s && c is not Behaviour { Enabled: false }) Run(s, horizontal);
        foreach (var c in t.Entity.Components)
            if (c is ILayoutController l and not ILayoutSelfController && c is not Behaviour { Enabled: false }) Run(l, horizontal);
        foreach (var child in t.Children) SetLayout(child, horizontal);
    }

    private static void Run(ILayoutController c, bool horizontal) => Log.Guard(() =>
    {
        if (horizontal) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }, "Layout");
}
