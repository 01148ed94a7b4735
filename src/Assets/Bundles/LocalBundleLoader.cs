using System.Runtime.CompilerServices;
using Engine.Blueprints;
using Engine.Core;
using Foundation.IO;

namespace Assets.Bundles;

/// <summary>Lets the file helper load a bundle file by itself: the bundle's first asset, a blueprint, is instantiated.</summary>
internal static class LocalBundleLoader
{
#pragma warning disable CA2255 // The file helper sits below this layer and must find the loader whenever it is asked.
    [ModuleInitializer]
    internal static void Install() => FileHelper.LocalBundleInstantiator = Instantiate;
#pragma warning restore CA2255

    internal static EngineObject? Instantiate(byte[] bytes, string name)
    {
        var bundle = AssetBundle.LoadFromMemory(bytes, 0, name);
        if (bundle is null) return null;
        var main = bundle.GetAllAssetNames().FirstOrDefault();
        return main is null ? null : bundle.LoadAsset<Blueprint>(main)?.Instantiate();
    }
}
