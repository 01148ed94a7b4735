using Assets.DynamicTextures;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>Sprites of the interface atlases by kind, each atlas loaded once (also when it is missing).</summary>
public static class CanvasAtlas
{
    public enum AtlasType
    {
        Game = 0,
    }

    private static readonly Dictionary<AtlasType, DynamicTexture?> atlas = [];

    static CanvasAtlas() => Host.RegisterProcessReset(atlas.Clear);

    public static Sprite? GetSprite(AtlasType type, string name)
    {
        if (!atlas.TryGetValue(type, out var asset))
            atlas[type] = asset = GameUtil.ResourcesLoad<DynamicTexture>("UI/Atlas/" + type + GameUtil.AtlasSuffix);
        return asset?.GetSpriteInfo(name)?.sprite;
    }
}
