using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;

namespace Assets.Bundles;

/// <summary>The host's bundle loader: a bundle file's first asset, a blueprint, is instantiated.</summary>
internal sealed class LocalBundleLoader : IBundleLoader
{
    public EngineObject? InstantiateMain(byte[] bytes, string name)
    {
        var bundle = AssetBundle.LoadFromMemory(bytes, 0, name);
        if (bundle is null) return null;
        var main = bundle.GetAllAssetNames().FirstOrDefault();
        return main is null ? null : bundle.LoadAsset<Blueprint>(main)?.Instantiate();
    }
}
