/*
 * Answers what size an element wants by querying the layout parts among its components. The public
 * getters differ only in the value they read, and they share Get, which picks the winner by
 * priority. Nothing is calculated or cached here: the answers are whatever the parts hold, so
 * groups get current sizes only after the calculate pass has reached their children.
 */
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>Reads an element's layout sizes from all its layout parts: the highest priority with an opinion wins, ties take the largest.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);

    /// <summary>
    /// Raised to the minimum, which may come from another part: a minimum of 120 beside a preferred
    /// width of 100 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>Whether layout groups leave this element out (inactive, or marked to be ignored).</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        if (!rect.Entity.ActiveInHierarchy) return true;
        // A disabled LayoutElement does not count, so switching it off brings its element back
        // into the layout.
        foreach (var c in rect.Entity.Components)
            if (c is LayoutElement { Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rect.Entity.Components)
        {
            if (c is not ILayoutElement e || c is Behaviour { Enabled: false } || c.IsDestroyed) continue;
            var v = read(e);
            // Negative means no opinion, so a lower priority can still answer: a LayoutElement
            // with -1 leaves a group's 200 in force, while its 80 would replace it. Results are
            // therefore never negative.
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
