using Engine.Core;
using Engine.UI;

namespace Platform.PromoVideo;

/// <summary>
/// Puts an interface object under the promotional-video mode: from its start until it is destroyed, hiding and
/// showing the interface set the alpha of its canvas group.
/// </summary>
public sealed class CanvasGroupAgent : Behaviour
{
    /// <summary>The object's own canvas group, added when it has none.</summary>
    public CanvasGroup canvasGroupScript
    {
        get
        {
            var group = GetComponent<CanvasGroup>();
            return group != null ? group : Entity.AddComponent<CanvasGroup>();
        }
    }

    // An agent that starts before the system exists has nowhere to register; the architecture makes the system at
    // start-up, before any game scene.
    protected override void Start() => UAVideoUISystem.Instance?.Register(this);

    protected override void OnDestroy() => UAVideoUISystem.Instance?.Unregister(this);
}
