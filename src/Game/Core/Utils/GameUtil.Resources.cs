using Assets;
using Assets.DynamicTextures;
using Engine.Blueprints;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using Engine.UI.Controls;
using Game.Core.Constants;

namespace Game.Core.Utils;

public static partial class GameUtil
{
    private static Material? _mGrayUI;

    /// <summary>An asset through the resource loader: the path in lower case, the resources folder first, then the bundles.</summary>
    public static T? ResourcesLoad<T>(string path) where T : class => ResourcesManager.TryLoad<T>(path);

    /// <summary>Instantiates the blueprint at <paramref name="path"/> (without its suffix) under a parent, or at the root.</summary>
    public static Entity? LoadBlueprint(string path, Transform? parent)
    {
        var full = path + BlueprintSuffix;
        var blueprint = ResourcesLoad<Blueprint>(full);
        if (blueprint is null)
        {
            Log.Error(full);
            return null;
        }
        return blueprint.Instantiate(parent);
    }

    public static Entity? LoadParticlesBlueprint(string name, Transform? parent) =>
        LoadBlueprint(G.AssetPath.ParticlesPath + name, parent);

    /// <summary>A particle effect that removes itself after <paramref name="seconds"/>.</summary>
    public static Entity? LoadParticlesBlueprintSuicide(string name, Transform? parent, float seconds)
    {
        var effect = LoadParticlesBlueprint(name, parent);
        if (effect != null) DelayCall(seconds, () => EngineObject.Destroy(effect));
        return effect;
    }

    /// <summary>Points a dynamic-texture holder at a sprite of an atlas under "UI/Atlas/".</summary>
    public static void SetSprite(DynamicTextureHolder holder, string atlasName, string spriteName)
    {
        holder.dynamicTextureAsset = ResourcesLoad<DynamicTexture>(G.AssetPath.DynamicTexturePath + atlasName + AtlasSuffix);
        holder.spriteName = spriteName;
    }

    /// <summary>Shows a sprite of an atlas under "UI/Atlas/" on an image; a missing atlas or sprite leaves the image as it is.</summary>
    public static void LoadAtlasSprite(Image image, string atlasName, string spriteName, bool setNativeSize) =>
        ShowSprite(image, G.AssetPath.DynamicTexturePath, atlasName, spriteName, setNativeSize);

    /// <summary>The sprite-renderer form; the native-size flag has no meaning for a renderer.</summary>
    public static void LoadAtlasSprite(SpriteRenderer renderer, string atlasName, string spriteName, bool setNativeSize)
    {
        var info = FindSprite(G.AssetPath.DynamicTexturePath, atlasName, spriteName);
        if (info?.sprite is not null) renderer.Sprite = info.sprite;
    }

    /// <summary>As <see cref="LoadAtlasSprite(Image,string,string,bool)"/> from the single images under "UI/Unpack/".</summary>
    public static void LoadUnpackSprite(Image image, string atlasName, string spriteName, bool setNativeSize) =>
        ShowSprite(image, G.AssetPath.UnpackTexturePath, atlasName, spriteName, setNativeSize);

    /// <summary>Greys an image out with the shared grey interface material, or gives it back its own look.</summary>
    public static void SetGray(Image image, bool gray)
    {
        if (gray && _mGrayUI == null)
        {
            var shipped = ResourceStore.Load<Material>("Shader/GrayUIMat");
            _mGrayUI = shipped?.Instantiate();
            if (_mGrayUI is null) Log.Error("Shader/GrayUIMat");
        }
        image.Material = gray ? _mGrayUI : null;
    }

    /// <summary>The button form: greys the image on the button's own entity.</summary>
    public static void SetGray(Button button, bool gray)
    {
        var image = button.GetComponent<Image>();
        if (image is not null) SetGray(image, gray);
    }

    private static void ShowSprite(Image image, string folder, string atlasName, string spriteName, bool setNativeSize)
    {
        var info = FindSprite(folder, atlasName, spriteName);
        if (info?.sprite is null) return;
        image.Sprite = info.sprite;
        if (setNativeSize) image.SetNativeSize();
    }

    private static SpriteInfo? FindSprite(string folder, string atlasName, string spriteName) =>
        ResourcesLoad<DynamicTexture>(folder + atlasName + AtlasSuffix)?.GetSpriteInfo(spriteName);

}
