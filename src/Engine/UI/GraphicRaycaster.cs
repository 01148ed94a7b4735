using Engine.Blueprints;
using Engine.Core;

namespace Engine.UI;

/// <summary>Makes the graphics of its canvas reachable by pointer ray casts; a canvas without one is drawn but never hit.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Skips graphics seen from behind (turned more than 90 degrees away from the camera).</summary>
    [SerializeField]
    public bool IgnoreReversedGraphics { get; set; } = true;
}
