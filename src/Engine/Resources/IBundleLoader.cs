using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Turns a bundle file into its main asset in the scene. The host knows no bundle format of its own; the asset layer's
/// installer sets its reader as this host service.
/// </summary>
public interface IBundleLoader
{
    /// <summary>Instantiates the main asset of the bundle <paramref name="name"/> read as <paramref name="bytes"/>; null when it has none.</summary>
    EngineObject? InstantiateMain(byte[] bytes, string name);
}
