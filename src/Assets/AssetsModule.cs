using Assets.Bundles;
using Assets.DynamicTextures;
using Assets.Manifest;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Foundation;

namespace Assets;

/// <summary>
/// Installs asset delivery: its components, the resource loaders of dynamic textures (".dyn") and of the bundle
/// manifest (".cfg"), and the host's bundle loader, through which the foundation's file helper opens a local bundle.
/// </summary>
public static class AssetsModule
{
    /// <summary>This project's installer after those of the projects it builds on, in reference order.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [.. FoundationModule.WithDependencies, Install];

    public static void Install(Host host)
    {
        TypeRegistry.RegisterAssembly(typeof(AssetsModule).Assembly);
        DynamicTextureLoader.Register();
        ManifestResource.EnsureRegistered();
        host.SetService<IBundleLoader>(new LocalBundleLoader());
    }
}
