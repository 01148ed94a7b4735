using Engine.Core;

namespace Foundation.EngineToolKit;

/// <summary>Shows a renderer's sorting layer in the authoring tools; it does nothing at run time.</summary>
public sealed class SortingLayerExposed : Component
{
}
