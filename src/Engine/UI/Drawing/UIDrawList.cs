using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI.Drawing;

public enum UIDrawKind
{
    /// <summary>Textured or plain triangles (<see cref="UIDrawList.Vertices"/>).</summary>
    Triangles,
    /// <summary>Characters of a text (<see cref="UIDrawList.Glyphs"/>).</summary>
    Glyphs,
    /// <summary>Models or particles inside a canvas (<see cref="UIDrawList.Renderers"/>), drawn with the command's camera.</summary>
    Renderers,
}

/// <summary>One character to draw: its code point, the left end of its baseline in screen pixels, its size and style.</summary>
public readonly record struct UIGlyph(int Codepoint, Vector2 Position, float Size, float Rotation, Color Color, bool Bold, bool Italic);

/// <summary>
/// A run of the draw list: a texture (or none), a grey flag and a clip rectangle in screen pixels, with its vertices or
/// glyphs as a range of the list's arrays.
/// </summary>
public readonly record struct UIDrawCommand(UIDrawKind Kind, Texture? Texture, bool Grey, Rect? Clip, int First, int Count, Font? Font, Camera? Camera = null);

/// <summary>
/// Everything the canvases draw in one frame, in order, in screen pixels with the origin at the bottom-left (y up).
/// The back end replays it; the headless host can inspect it.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<UIGlyph> glyphs = [];
    private readonly List<UIDrawCommand> commands = [];
    private readonly List<Renderer> renderers = [];

    public IReadOnlyList<UIVertex> Vertices => vertices;

    public IReadOnlyList<UIGlyph> Glyphs => glyphs;

    public IReadOnlyList<UIDrawCommand> Commands => commands;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public void Clear()
    {
        vertices.Clear();
        glyphs.Clear();
        commands.Clear();
        renderers.Clear();
    }

    /// <summary>A renderer inside a canvas, drawn with the canvas's camera at this point of the order.</summary>
    public void AddRenderer(Camera camera, Renderer renderer)
    {
        var first = renderers.Count;
        renderers.Add(renderer);
        if (commands.Count > 0 && commands[^1] is { Kind: UIDrawKind.Renderers } last && ReferenceEquals(last.Camera, camera) &&
            last.First + last.Count == first)
        {
            commands[^1] = last with { Count = last.Count + 1 };
            return;
        }
        commands.Add(new UIDrawCommand(UIDrawKind.Renderers, null, false, null, first, 1, null, camera));
    }

    public void AddTriangles(Texture? texture, bool grey, Rect? clip, ReadOnlySpan<UIVertex> screenVertices)
    {
        if (screenVertices.Length == 0) return;
        var first = vertices.Count;
        foreach (var v in screenVertices) vertices.Add(v);
        // Neighbouring runs with the same state merge, so the back end changes state less often.
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == UIDrawKind.Triangles && ReferenceEquals(last.Texture, texture) && last.Grey == grey && last.Clip == clip &&
                last.First + last.Count == first)
            {
                commands[^1] = last with { Count = last.Count + screenVertices.Length };
                return;
            }
        }
        commands.Add(new UIDrawCommand(UIDrawKind.Triangles, texture, grey, clip, first, screenVertices.Length, null));
    }

    public void AddGlyphs(Font? font, Rect? clip, ReadOnlySpan<UIGlyph> screenGlyphs)
    {
        if (screenGlyphs.Length == 0) return;
        var first = glyphs.Count;
        foreach (var g in screenGlyphs) glyphs.Add(g);
        commands.Add(new UIDrawCommand(UIDrawKind.Glyphs, null, false, clip, first, screenGlyphs.Length, font));
    }
}
