using Engine.Rendering;

namespace Engine.UI.Typography;

/// <summary>
/// Interface text measures taken from the font files themselves (so layout on the headless host matches the window):
/// each character is measured with the face that draws it, and the first face gives the line height and ascent. A text
/// without a font of its own uses <see cref="Font.Default"/>; with no font at all the fallback measures serve. Bold is
/// measured 5 % wider, as the fallback measures it.
/// </summary>
public sealed class FontFileMetrics : IFontMetrics
{
    public int Version => 1;

    public float Advance(Font? font, int codepoint, float size, bool bold) =>
        (font ?? Font.Default) is { } f
            ? f.FaceFor(codepoint).Advance(codepoint, size) * (bold ? 1.05f : 1f)
            : FallbackFontMetrics.Instance.Advance(null, codepoint, size, bold);

    public float LineHeight(Font? font, float size) =>
        (font ?? Font.Default) is { } f ? f.Faces[0].LineHeight(size) : FallbackFontMetrics.Instance.LineHeight(null, size);

    public float Ascent(Font? font, float size) =>
        (font ?? Font.Default) is { } f ? f.Faces[0].AscentAt(size) : FallbackFontMetrics.Instance.Ascent(null, size);
}
