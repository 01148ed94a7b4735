using Engine.Blueprints;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle, for drawing and for ray casts. Masks inside masks clip to the overlap.
/// The element's own graphic is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour
{
    [SerializeField]
    public bool ShowMaskGraphic { get; set; } = true;
}
