/*
 * Turns images into PNG bytes and back. Encoding wraps the header, one zlib-compressed block of
 * unfiltered rows and an end marker in checksummed chunks. Decoding walks the chunks, checks each
 * CRC, gathers the header, palette, transparency and compressed data, then validates sizes before
 * it inflates. Each row is then unfiltered against the row above it and expanded to RGBA8, so rows
 * must be handled in file order. Both directions turn the rows over, because PNG stores the top
 * row first and the image keeps the bottom row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// PNG files to and from <see cref="PixelImage"/>. Writes RGBA8; reads every non-interlaced colour type and bit depth.
/// A damaged or unsupported file raises <see cref="InvalidDataException"/> naming the problem.
/// </summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(PixelImage image)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // Bytes 10 to 12 keep their zeros, which in a PNG header mean deflate compression, the
        // standard filter set and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(ms, "IHDR", ihdr);

        var stride = image.Width * 4;
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before the buffer is read: closing it writes the last
            // compressed block and the zlib checksum. Without that the IDAT data would be cut
            // short.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Walks from the last stored row, which is the top of the picture, down to row 0.
                for (var row = image.Height - 1; row >= 0; row--)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(image.Pixels, row * stride, stride);
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The size a PNG file's header declares, without decoding it; false when the bytes do not start like a PNG file.
    /// Lets a caller count what decoding would cost before paying it.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        // 29 bytes reach the end of the header data: 8 of signature, 8 of chunk length and name,
        // 13 of IHDR. The CRC after them is not checked here.
        if (file.Length < 8 + 8 + 13 || !file[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadInt32BigEndian(file[8..]) != 13 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        // A size above int.MaxValue reads as negative, so it fails here like zero does, and both
        // outputs go back to 0.
        if (width > 0 && height > 0) return true;
        width = height = 0;
        return false;
    }

    public static PixelImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file (bad signature).");
        int width = 0, height = 0, depth = 0, type = 0;
        byte[]? palette = null, alpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // Twelve bytes is the smallest chunk: length, name and CRC with no data. Fewer bytes left
        // over, or anything after IEND, are ignored.
        while (pos + 12 <= file.Length && !sawEnd)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            // 12L makes the sum a long, so a length near int.MaxValue cannot wrap round and pass.
            // This must come before the slices below, which rely on the range.
            if (len < 0 || pos + 12L + len > file.Length) throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            var name = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            var data = file.Slice(pos + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + len)..]);
            // The CRC covers the name and the data but not the length field, hence 4 + len bytes
            // from pos + 4.
            if (Crc(file.Slice(pos + 4, 4 + len)) != crc) throw new InvalidDataException($"The PNG chunk {name} fails its CRC.");
            // Chunks with other names are skipped once their CRC has passed.
            switch (name)
            {
                case "IHDR":
                    if (len != 13) throw new InvalidDataException("The PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    if (data[12] != 0) throw new InvalidDataException("Interlaced PNG files are not supported.");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": alpha = data.ToArray(); break;
                // One zlib stream may be split over several IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": sawEnd = true; break;
            }
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("The PNG file has no valid header.");
        // The limit is 67,108,864 pixels, so the RGBA buffer below takes at most 268,435,456 bytes
        // and its int size cannot overflow.
        if ((long)width * height > 64L * 1024 * 1024) throw new InvalidDataException($"The PNG image is too large ({width}x{height}).");
        var channels = type switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"Unknown PNG colour type {type}."),
        };
        // Grey (0) takes all five depths, palette (3) stops at 8, and the colour types with
        // several channels need 8 or 16.
        if (depth is not (1 or 2 or 4 or 8 or 16) || (type is 2 or 4 or 6 && depth < 8) || (type == 3 && depth == 16))
            throw new InvalidDataException($"PNG colour type {type} cannot have bit depth {depth}.");
        if (type == 3 && palette is null) throw new InvalidDataException("A palette PNG has no palette.");

        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // The filters look back one whole pixel, or one byte when pixels are smaller than that:
        // RGB at 16 bits gives 6, 1-bit grey gives 1.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row carries one extra byte in front, its filter type.
        var expected = (stride + 1L) * height;
        // Deflate packs at most about 1032 to 1: a header asking for more than the data can unpack to is a lie, refused
        // before its buffers are allocated.
        if (expected > idat.Length * 1032L + 1024)
            throw new InvalidDataException($"The PNG header's size {width}x{height} cannot match its {idat.Length} bytes of image data.");
        var raw = Inflate(idat.ToArray(), (int)expected);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what PNG filtering takes as the row above the first one. The
        // two buffers swap after each row, so this one then holds the previous row already
        // unfiltered.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var o = y * (stride + 1);
            Unfilter(raw[o], raw.AsSpan(o + 1, stride), cur, prev, bpp);
            // Rows arrive top first; the image keeps the bottom row first.
            ExpandRow(cur, rgba.AsSpan((height - 1 - y) * width * 4, width * 4), width, type, depth, palette, alpha);
            (prev, cur) = (cur, prev);
        }
        return new PixelImage(width, height, rgba);
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var result = new byte[expected];
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var read = 0;
        try
        {
            // A single read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends. Data beyond the expected size is not read.
            while (read < expected)
            {
                var n = z.Read(result, read, expected - read);
                if (n == 0) break;
                read += n;
            }
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException("The PNG image data is damaged.", ex);
        }
        if (read < expected) throw new InvalidDataException("The PNG image data ends early.");
        return result;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        // Must run left to right, since the left neighbour is taken from the output already
        // rebuilt in this row.
        for (var i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            // Sums are made as int and the cast keeps the low 8 bits, as PNG filters work modulo
            // 256: 200 + 100 = 300 is stored as 44. The average also needs the int sum, which can
            // reach 510.
            cur[i] = filter switch
            {
                0 => src[i],
                1 => (byte)(src[i] + a),
                2 => (byte)(src[i] + b),
                3 => (byte)(src[i] + ((a + b) >> 1)),
                4 => (byte)(src[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left lies nearest to a + b - c. Ties go in the
    /// order a, b, c, and decoding depends on that order: for 6, 9, 8 the estimate is 7, a and c
    /// are both 1 away, and a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes one row as RGBA8. The transparency chunk means different things by type: one key
    /// value for grey, a key triple for RGB, and a list of alphas for a palette.
    /// </summary>
    private static void ExpandRow(ReadOnlySpan<byte> row, Span<byte> dst, int width, int type, int depth, byte[]? palette, byte[]? trns)
    {
        for (var x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (type)
            {
                case 0:
                {
                    var v = Sample(row, x, 0, 1, depth, out var raw);
                    r = g = b = v;
                    // Compares the stored value, not the scaled one: at 16 bits, 0x1234 and 0x1235
                    // both become 0x12, but only an exact match turns transparent.
                    if (trns is { Length: >= 2 } && raw == BinaryPrimitives.ReadUInt16BigEndian(trns)) a = 0;
                    break;
                }
                case 2:
                {
                    r = Sample(row, x, 0, 3, depth, out var rr);
                    g = Sample(row, x, 1, 3, depth, out var rg);
                    b = Sample(row, x, 2, 3, depth, out var rb);
                    if (trns is { Length: >= 6 } && rr == BinaryPrimitives.ReadUInt16BigEndian(trns) &&
                        rg == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) && rb == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))) a = 0;
                    break;
                }
                case 3:
                {
                    // Only the stored value serves as the index; the scaled result is dropped,
                    // since a 4-bit index 5 would come back as 85.
                    Sample(row, x, 0, 1, depth, out var index);
                    var p = index * 3;
                    // Decode has already refused a palette image without a palette, so only the
                    // range needs checking.
                    if (p + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {index} is out of range.");
                    r = palette[p];
                    g = palette[p + 1];
                    b = palette[p + 2];
                    // The alpha list may be shorter than the palette; entries past its end stay
                    // opaque.
                    if (trns is not null && index < trns.Length) a = trns[index];
                    break;
                }
                case 4:
                    r = g = b = Sample(row, x, 0, 2, depth, out _);
                    a = Sample(row, x, 1, 2, depth, out _);
                    break;
                // Only type 6 gets here, as Decode rejects unknown types.
                default:
                    r = Sample(row, x, 0, 4, depth, out _);
                    g = Sample(row, x, 1, 4, depth, out _);
                    b = Sample(row, x, 2, 4, depth, out _);
                    a = Sample(row, x, 3, 4, depth, out _);
                    break;
            }
            dst[x * 4] = r;
            dst[x * 4 + 1] = g;
            dst[x * 4 + 2] = b;
            dst[x * 4 + 3] = a;
        }
    }

    /// <summary>Channel <paramref name="c"/> of pixel <paramref name="x"/> scaled to 8 bits; <paramref name="raw"/> is its stored value.</summary>
    private static byte Sample(ReadOnlySpan<byte> row, int x, int c, int channels, int depth, out int raw)
    {
        switch (depth)
        {
            case 8:
                raw = row[x * channels + c];
                return (byte)raw;
            case 16:
                raw = BinaryPrimitives.ReadUInt16BigEndian(row[((x * channels + c) * 2)..]);
                return (byte)(raw >> 8);
            default:
                // Small samples are packed from the high bits down. At depth 2, pixel 5 starts at
                // bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3. A stored 2 then
                // scales to 2 * 255 / 3 = 170.
                var bit = (x * channels + c) * depth;
                raw = (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                return (byte)(raw * 255 / ((1 << depth) - 1));
        }
    }

    /// <summary>
    /// The length counts the data alone. The name must be four ASCII characters, to fill the second
    /// half of the 8-byte head.
    /// </summary>
    private static void WriteChunk(Stream s, string name, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(name, head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> tail = stackalloc byte[4];
        // The inner call runs over the name and leaves its value unfinished, so the outer one can
        // carry on over the data as if both were one block.
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(data, Crc(head[4..], 0xFFFFFFFFu, finish: false)));
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Bitwise CRC-32 with the lowest bit first. Entry 128 shifts down to 1 in seven steps,
            // and the eighth makes it 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>CRC-32 as PNG chunks use it; <paramref name="finish"/> false leaves the running value for more data.</summary>
    private static uint Crc(ReadOnlySpan<byte> data, uint running = 0xFFFFFFFFu, bool finish = true)
    {
        foreach (var b in data) running = CrcTable[(running ^ b) & 0xFF] ^ (running >> 8);
        return finish ? running ^ 0xFFFFFFFFu : running;
    }
}
