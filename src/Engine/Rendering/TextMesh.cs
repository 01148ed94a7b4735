using Engine.Blueprints;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Text placed in the world (labels, posters). It is drawn facing the camera at the entity's position; a line is
/// <see cref="CharacterSize"/> x <see cref="FontSize"/> / 10 world units high, scaled by the entity's scale. Subclasses
/// may add behaviour callbacks only.
/// </summary>
public class TextMesh : Renderer
{
    private string text = string.Empty;

    [SerializeField]
    public string Text
    {
        get => text;
        set
        {
            text = value ?? string.Empty;
            (Font ?? Font.Default)?.RequestCharacters(text);
        }
    }

    public Font? Font { get; set; }

    [SerializeField]
    public int FontSize { get; set; } = 10;

    [SerializeField]
    public float CharacterSize { get; set; } = 0.1f;

    [SerializeField]
    public float LineSpacing { get; set; } = 1f;

    [SerializeField]
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    [SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in world units before the entity's scale.</summary>
    public float LineHeight => CharacterSize * FontSize / 10f;
}
