using Engine.UI.Typography;

namespace Engine.Rendering;

/// <summary>
/// Interface text measures taken from the shipped font files, so layout on the headless host matches the window. Each
/// character is measured with the face that draws it; the first face gives the line height and ascent. Bold is
/// measured 5 % wider, as the fallback measures it.
/// </summary>
public sealed class FontFileMetrics(Font font) : IFontMetrics
{
    public Font Font { get; } = font;

    public int Version => 1;

    public float Advance(string? fontName, int codepoint, float size, bool bold) =>
        Font.FaceFor(codepoint).Advance(codepoint, size) * (bold ? 1.05f : 1f);

    public float LineHeight(string? fontName, float size) => Font.Faces[0].LineHeight(size);

    public float Ascent(string? fontName, float size) => Font.Faces[0].AscentAt(size);
}
