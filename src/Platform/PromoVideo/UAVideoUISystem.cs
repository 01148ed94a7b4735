using Engine.Core;
using Foundation.Architecture;

namespace Platform.PromoVideo;

/// <summary>
/// The promotional-video mode: once unlocked by a key chord, F1 hides every registered interface group and F2 shows it
/// again, so clean footage of the scene can be recorded. Only the groups' alpha changes; taps and ray casts go on as
/// before. The game's architecture registers it among its first systems, before any game scene exists.
/// </summary>
public class UAVideoUISystem : AbstractSystem
{
    public const string HelperName = "UAVideoHelper";

    private readonly List<CanvasGroupAgent> agents = [];

    static UAVideoUISystem() => Host.RegisterProcessReset(() => Instance = null);

    /// <summary>The system of the running architecture, once it was initialised.</summary>
    public static UAVideoUISystem? Instance { get; private set; }

    /// <summary>The component on "UAVideoHelper" that reads the keys.</summary>
    public UAVideoHelper? helperScript { get; private set; }

    /// <summary>The registered agents, in registration order.</summary>
    public IReadOnlyList<CanvasGroupAgent> Agents => agents;

    protected override void OnInit()
    {
        Instance = this;
        helperScript = new Entity(HelperName).AddComponent<UAVideoHelper>();
    }

    public void Register(CanvasGroupAgent canvasGroupAgent) => agents.Add(canvasGroupAgent);

    /// <summary>Removes the agent's first occurrence.</summary>
    public void Unregister(CanvasGroupAgent canvasGroupAgent) => agents.Remove(canvasGroupAgent);

    public virtual void HideUI() => SetAlpha(0f);

    public virtual void ShowUI() => SetAlpha(1f);

    // An agent destroyed without its destruction callback stays listed and is passed over.
    private void SetAlpha(float alpha)
    {
        foreach (var agent in agents)
            if (agent != null) agent.canvasGroupScript.Alpha = alpha;
    }
}
