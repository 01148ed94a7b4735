using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// One TrueType or OpenType font file in memory, with the set of code points its character map covers. Collections
/// (.ttc) are read for their first face only, and must be turned into a single font file before drawing.
/// </summary>
public sealed class FontFace
{
    private readonly HashSet<int> covered;

    private FontFace(string name, byte[] data, HashSet<int> covered)
    {
        Name = name;
        Data = data;
        this.covered = covered;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public int CodepointCount => covered.Count;

    public bool HasGlyph(int codepoint) => covered.Contains(codepoint);

    public static FontFace Load(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads the character map; raises <see cref="InvalidDataException"/> for a file that is no usable font.</summary>
    public static FontFace FromBytes(string name, byte[] data)
    {
        try
        {
            return new FontFace(name, data, ReadCharacterMap(data));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"The font {name} is truncated or damaged.");
        }
    }

    private static HashSet<int> ReadCharacterMap(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("The font file is too short.");
        var start = 0;
        if (span[..4].SequenceEqual("ttcf"u8)) start = checked((int)U32(span, 12));
        int numTables = U16(span, start + 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = start + 12 + i * 16;
            if (span.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = checked((int)U32(span, rec + 8));
        }
        if (cmap < 0) throw new InvalidDataException("The font has no character map.");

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
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");

        var set = new HashSet<int>();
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
                    if (glyph + (c - first) != 0) set.Add((int)c);
            }
            return set;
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
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw new InvalidDataException("The font file is truncated.");

    private static uint U32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw new InvalidDataException("The font file is truncated.");
}
