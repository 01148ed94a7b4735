using System.Numerics;
using Engine.Rendering;

namespace Assets.DynamicTextures;

/// <summary>Puts a holder's sprite or texture on the element it sits on.</summary>
public interface IAdapter
{
    /// <summary>The element's position as the adapter sees it (anchored position, or local x and y).</summary>
    Vector2 targetPos { get; }

    void SetSprite(Sprite? sprite, bool isSetNativeSize);

    void SetTexture(Texture2D? texture, bool isSetNativeSize);
}
