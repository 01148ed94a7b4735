/*
 * Draws one texture as a single tinted quad over the element's rectangle, and can size that
 * rectangle to the texture.
 */
using Engine.Blueprints;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>A whole texture (or a part given by <see cref="UvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField]
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;

    public override void SetNativeSize()
    {
        if (Texture is null || RectTransform is not { } rt) return;
        // Joining the anchors first makes the size delta the plain size. A 256-wide texture shown
        // with a UvRect width of 0.5 becomes 128 wide.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void PopulateMesh(UIMesh mesh)
    {
        if (RectTransform is { } rt) mesh.AddQuad(rt.Rect, UvRect, Color);
    }
}
