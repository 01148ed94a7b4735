using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Assets.DynamicTextures;

#pragma warning disable CA1051 // Settings fields are data, named as the settings file names them.

/// <summary>
/// The library's settings, the shipped asset "DynamicTextureSetting": how a holder gets its adapter, and display
/// switches of the authoring tools. Without the asset no holder has an adapter and nothing is shown through holders.
/// </summary>
public sealed class DynamicTextureSettingAsset
{
    public const string ResourceName = "DynamicTextureSetting";

    private static DynamicTextureSettingAsset? _instance;

    /// <summary>Makes the adapter of a holder; <see cref="CreateAdapterDefault"/> unless a host sets another.</summary>
    [JsonIgnore]
    public Func<DynamicTextureHolder, IAdapter?>? CreateAdapterDelegate;

    public bool showSingleSpriteOptionsInHolder = true;
    public bool showTextureThumbnailInHolder = true;
    public bool showSpriteDetailInHolder = true;

    static DynamicTextureSettingAsset() => Host.RegisterProcessReset(() => _instance = null);

    /// <summary>The shipped settings, loaded on first use; none (logged) when the resources have no such asset.</summary>
    public static DynamicTextureSettingAsset? Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = ResourceStore.Load<DynamicTextureSettingAsset>(ResourceName);
                if (_instance is null)
                {
                    Log.Error("No DynamicTextureSetting in Resources");
                    return null;
                }
            }
            _instance.CreateAdapterDelegate ??= CreateAdapterDefault;
            return _instance;
        }
    }

    /// <summary>The adapter for the first kind of element the holder's entity carries: image, raw image, mesh renderer, sprite renderer.</summary>
    public static IAdapter? CreateAdapterDefault(DynamicTextureHolder holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var entity = holder.Entity;
        if (entity.GetComponent<Engine.UI.Image>() != null) return new ImageAdapter(holder, holder.nameId);
        if (entity.GetComponent<Engine.UI.RawImage>() != null) return new RawImageAdapter(holder, holder.nameId);
        if (entity.GetComponent<MeshRenderer>() != null) return new MeshRendererAdapter(holder, holder.nameId);
        if (entity.GetComponent<SpriteRenderer>() != null) return new SpriteRendererAdapter(holder, holder.nameId);
        return null;
    }
}
