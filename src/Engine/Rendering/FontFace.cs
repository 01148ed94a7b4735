using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// One TrueType or OpenType font file in memory: which code points its character map covers and how far each
/// character advances. Sizes follow the rasteriser's convention: a size is the height from the lowest descender to the
/// highest ascender, so a character at size s advances by its advance width times s / (ascender - descender).
/// Collections (.ttc) are read for their first face only, and must be turned into a single font file before drawing.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, int> glyphOf;
    private readonly ushort[] advances;

    private FontFace(string name, byte[] data, Dictionary<int, int> glyphOf, ushort[] advances, int ascender, int descender, int lineGap)
    {
        Name = name;
        Data = data;
        this.glyphOf = glyphOf;
        this.advances = advances;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public int CodepointCount => glyphOf.Count;

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Pixels per font unit at a size.</summary>
    public float Scale(float size) => Ascender - Descender > 0 ? size / (Ascender - Descender) : 0f;

    /// <summary>How far the pen moves after the character at a size (the missing-glyph advance when it has none).</summary>
    public float Advance(int codepoint, float size)
    {
        var glyph = glyphOf.GetValueOrDefault(codepoint);
        if (advances.Length == 0) return 0f;
        return advances[Math.Min(glyph, advances.Length - 1)] * Scale(size);
    }

    /// <summary>Distance between baselines at a size.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * Scale(size);

    public float AscentAt(float size) => Ascender * Scale(size);

    public static FontFace Load(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads the character map and metrics; raises <see cref="InvalidDataException"/> for a file that is no usable font.</summary>
    public static FontFace FromBytes(string name, byte[] data)
    {
        try
        {
            var span = data.AsSpan();
            if (span.Length < 12) throw new InvalidDataException($"The font {name} is too short.");
            var start = span[..4].SequenceEqual("ttcf"u8) ? checked((int)U32(span, 12)) : 0;
            var cmap = Table(span, start, "cmap"u8) ?? throw new InvalidDataException($"The font {name} has no character map.");
            var hhea = Table(span, start, "hhea"u8) ?? throw new InvalidDataException($"The font {name} has no horizontal header.");
            var hmtx = Table(span, start, "hmtx"u8) ?? throw new InvalidDataException($"The font {name} has no horizontal metrics.");
            var ascender = (short)U16(span, hhea + 4);
            var descender = (short)U16(span, hhea + 6);
            var lineGap = (short)U16(span, hhea + 8);
            int metrics = U16(span, hhea + 34);
            var advances = new ushort[metrics];
            for (var i = 0; i < metrics; i++) advances[i] = U16(span, hmtx + i * 4);
            return new FontFace(name, data, ReadCharacterMap(span, cmap, name), advances, ascender, descender, lineGap);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"The font {name} is truncated or damaged.");
        }
    }

    private static int? Table(ReadOnlySpan<byte> span, int start, ReadOnlySpan<byte> tag)
    {
        int numTables = U16(span, start + 4);
        for (var i = 0; i < numTables; i++)
        {
            var rec = start + 12 + i * 16;
            if (span.Slice(rec, 4).SequenceEqual(tag)) return checked((int)U32(span, rec + 8));
        }
        return null;
    }

    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> span, int cmap, string name)
    {
        int numSub = U16(span, cmap + 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < numSub; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            var offset = cmap + checked((int)U32(span, rec + 4));
            int format = U16(span, offset);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException($"The font {name} has no Unicode character map.");

        var map = new Dictionary<int, int>();
        if (U16(span, best) == 12)
        {
            var groups = U32(span, best + 12);
            for (var g = 0u; g < groups; g++)
            {
                var rec = best + 16 + (int)g * 12;
                var first = U32(span, rec);
                var last = Math.Min(U32(span, rec + 4), 0x10FFFF);
                var glyph = U32(span, rec + 8);
                for (var c = first; c <= last; c++)
                    if (glyph + (c - first) != 0) map[(int)c] = (int)(glyph + (c - first));
            }
            return map;
        }

        var segX2 = U16(span, best + 6);
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2; s += 2)
        {
            int end = U16(span, ends + s), first = U16(span, starts + s);
            var delta = (short)U16(span, deltas + s);
            int rangeOffset = U16(span, ranges + s);
            for (var c = first; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + s + rangeOffset + (c - first) * 2;
                    if (at + 2 > span.Length) continue;
                    glyph = U16(span, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw new InvalidDataException("The font file is truncated.");

    private static uint U32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw new InvalidDataException("The font file is truncated.");
}
