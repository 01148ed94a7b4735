using System.Text;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A font made of faces tried in order: each character is drawn from the first face that has it (a Latin face, then a
/// CJK face). The back end rasterises only the characters asked for: those of texts it draws and those requested
/// ahead with <see cref="RequestCharacters"/>.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>File names of the shipped faces under content/Fonts, in fallback order.</summary>
    public static readonly string[] DefaultFaceFiles = ["DejaVuSans.ttf", "WenQuanYiMicroHei-Subset.ttf"];

    private static Font? defaultFont;
    private readonly List<FontFace> faces;
    private readonly HashSet<int> requested = [];

    static Font() => Host.RegisterProcessReset(() => defaultFont = null);

    public Font(string name, IEnumerable<FontFace> faces)
        : base(name)
    {
        this.faces = [.. faces];
        if (this.faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        RequestCharacters(" ?");
    }

    /// <summary>The font texts use when they name none; none until one is loaded or set.</summary>
    public static Font? Default
    {
        get => defaultFont;
        set => defaultFont = value;
    }

    public IReadOnlyList<FontFace> Faces => faces;

    public IReadOnlyCollection<int> RequestedCodepoints => requested;

    /// <summary>Loads the shipped faces from a content folder's Fonts folder; none, with a logged error, when a face is missing or unreadable.</summary>
    public static Font? LoadShipped(string contentRoot)
    {
        var list = new List<FontFace>();
        foreach (var file in DefaultFaceFiles)
        {
            var path = Path.Combine(contentRoot, "Fonts", file);
            try
            {
                list.Add(FontFace.Load(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Cannot load the font {path}: {ex.Message}");
                return null;
            }
        }
        return new Font("Default", list);
    }

    /// <summary>The face that draws a character: the first that has it, or the first face (which shows its missing-glyph box).</summary>
    public FontFace FaceFor(int codepoint)
    {
        foreach (var f in faces)
            if (f.HasGlyph(codepoint)) return f;
        return faces[0];
    }

    public bool Covers(int codepoint) => faces.Exists(f => f.HasGlyph(codepoint));

    /// <summary>The characters of a text that no face has (line breaks and other controls excluded).</summary>
    public IReadOnlyList<int> MissingCodepoints(string text)
    {
        var missing = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !Covers(rune.Value)) missing.Add(rune.Value);
        return [.. missing];
    }

    /// <summary>Asks for the characters of a text to be ready for drawing; returns whether any was new.</summary>
    public bool RequestCharacters(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && requested.Add(rune.Value)) added = true;
        if (added) Touch();
        return added;
    }
}
