using Engine.Blueprints;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every graphic below, and it can make the subtree
/// non-interactable or let ray casts pass through it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    [SerializeField]
    public bool Interactable { get; set; } = true;

    [SerializeField]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from reaching this subtree.</summary>
    [SerializeField]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha, interactable and raycast flags that the groups on and above <paramref name="t"/> give it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Evaluate(Transform t)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var stop = false;
            foreach (var c in x.Entity.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (alpha, interactable, blocks);
    }
}
