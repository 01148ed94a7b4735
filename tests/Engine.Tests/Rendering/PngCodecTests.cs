/*
 * Tests PngCodec against Python scripts that read and write PNG bytes themselves, so a mistake
 * shared by encoder and decoder cannot cancel out. The helper Python runs a script in a child
 * process. One test pipes an encoded image to it as base64; another has it print files beside the
 * pixels they should decode to. The last test damages a file and checks that the codec throws
 * while Texture2D logs and keeps its pixels. The tests that call the helper need python3 on the
 * path.
 */
using System.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>The PNG codec against Python's zlib and struct as the independent writer and reader.</summary>
public sealed class PngCodecTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the script's trimmed output. A script that ends with a non-zero exit code, as after
    /// a failed Python assert, fails the test with its error output as the message.
    /// </summary>
    private static string Python(string script, string? stdin = null)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a script of many lines with quotes
        // needs no escaping.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(stdin ?? string.Empty);
        // Closing the stream sends end of file; without it sys.stdin.read() in the script would
        // wait for more.
        p.StandardInput.Close();
        // Both reads start before the wait. A child that fills an unread pipe stops writing and
        // would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // ExitCode can only be read once the process has ended, so the timeout check has to come
        // first.
        Assert.True(p.WaitForExit(30_000), "python3 did not finish");
        Assert.True(p.ExitCode == 0, stderr.Result);
        return stdout.Result.Trim();
    }

    [Fact]
    public void An_encoded_two_by_two_image_decodes_in_python_to_the_same_pixels_top_row_first()
    {
        // Four different colours, two of them with alpha, reveal a swap of rows, columns or
        // channels. The last pixel is fully transparent and must still keep its 10, 20, 30.
        var img = new PixelImage(2, 2);
        img.SetPixel(0, 0, Color.FromBytes(255, 0, 0));        // bottom-left
        img.SetPixel(1, 0, Color.FromBytes(0, 255, 0, 128));   // bottom-right
        img.SetPixel(0, 1, Color.FromBytes(0, 0, 255));        // top-left
        img.SetPixel(1, 1, Color.FromBytes(10, 20, 30, 0));    // top-right
        var png = Convert.ToBase64String(PngCodec.Encode(img));

        // Walks the chunks, each 12 bytes plus its body: length, type, body and a CRC over type
        // and body. Each row then starts with a filter byte. The script insists on 8-bit RGBA and
        // filter 0 in every row, so an encoder that began to filter rows would fail here even
        // though its files were valid.
        var decoded = Python("""
            import base64, struct, sys, zlib
            data = base64.b64decode(sys.stdin.read())
            assert data[:8] == b'\x89PNG\r\n\x1a\n'
            pos, idat = 8, b''
            while pos < len(data):
                n, = struct.unpack('>I', data[pos:pos+4]); kind = data[pos+4:pos+8]; body = data[pos+8:pos+8+n]
                crc, = struct.unpack('>I', data[pos+8+n:pos+12+n])
                assert zlib.crc32(kind + body) & 0xffffffff == crc, kind
                if kind == b'IHDR': w, h, depth, ctype = struct.unpack('>IIBB', body[:10]); assert (depth, ctype) == (8, 6)
                if kind == b'IDAT': idat += body
                pos += 12 + n
            raw = zlib.decompress(idat); stride = w * 4
            rows = [raw[y*(stride+1)+1:(y+1)*(stride+1)] for y in range(h)]
            assert all(raw[y*(stride+1)] == 0 for y in range(h))
            print(' '.join(r.hex() for r in rows))
            """, png);
        // PNG stores the top row first: blue 0000ffff and 0a141e00, then the bottom row with red
        // and half-transparent green.
        Assert.Equal("0000ffff0a141e00 ff0000ff00ff0080", decoded);
    }

    /// <summary>PNG files written by Python with every row filter, a 4-bit palette with transparency and 16-bit grey.</summary>
    [Fact]
    public void Files_written_with_every_filter_palette_and_deep_grey_decode_to_the_pixels_python_meant()
    {
        // Prints one line per file: base64, a space, then the expected RGBA in hex, top row first.
        // The five RGBA rows use filters 0 to 4 in turn, and the fixed seed repeats the same
        // pixels on each run. The palette rows pack 5 pixels into 3 bytes, leaving half a byte
        // over, and entries beyond the two alpha values count as opaque. 16-bit grey keeps its
        // high byte, so 0x1234 becomes 0x12.
        var output = Python("""
            import random, struct, zlib, base64
            random.seed(7)
            def chunk(kind, body): return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)
            def png(w, h, depth, ctype, rows, extra=b''):
                return b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, depth, ctype, 0, 0, 0)) + extra + chunk(b'IDAT', zlib.compress(b''.join(rows))) + chunk(b'IEND', b'')
            def paeth(a, b, c):
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                return a if pa <= pb and pa <= pc else (b if pb <= pc else c)
            def filt(kind, row, prev, bpp):
                out = bytearray()
                for i, x in enumerate(row):
                    a = row[i-bpp] if i >= bpp else 0; b = prev[i]; c = prev[i-bpp] if i >= bpp else 0
                    out.append((x - [0, a, b, (a + b) // 2, paeth(a, b, c)][kind]) & 255)
                return bytes([kind]) + bytes(out)
            # RGBA 8-bit, 3 x 5, rows filtered 0..4.
            w, h = 3, 5
            pix = [bytes(random.randrange(256) for _ in range(w * 4)) for _ in range(h)]
            prev = bytes(w * 4); rows = []
            for y in range(h): rows.append(filt(y % 5, pix[y], prev, 4)); prev = pix[y]
            print(base64.b64encode(png(w, h, 8, 6, rows)).decode(), ''.join(r.hex() for r in pix))
            # Palette, 4 bits, 5 x 2, with alpha for the first two entries.
            pal = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (9, 8, 7)]
            idx = [[0, 1, 2, 3, 1], [3, 3, 2, 0, 0]]
            rows = []
            for r in idx:
                packed = bytearray((len(r) + 1) // 2)
                for x, v in enumerate(r): packed[x // 2] |= v << (4 if x % 2 == 0 else 0)
                rows.append(b'\x00' + bytes(packed))
            extra = chunk(b'PLTE', bytes(c for p in pal for c in p)) + chunk(b'tRNS', bytes([0, 128]))
            alpha = [0, 128, 255, 255]
            expect = ''.join(bytes(pal[v] + (alpha[v],)).hex() for r in idx for v in r)
            print(base64.b64encode(png(5, 2, 4, 3, rows, extra)).decode(), expect)
            # Grey, 16 bits, 2 x 2.
            vals = [[0x0000, 0xffff], [0x8080, 0x1234]]
            rows = [b'\x00' + b''.join(struct.pack('>H', v) for v in r) for r in vals]
            expect = ''.join(bytes([v >> 8] * 3 + [255]).hex() for r in vals for v in r)
            print(base64.b64encode(png(2, 2, 16, 0, rows)).decode(), expect)
            """);
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split(' ');
            var img = PngCodec.Decode(Convert.FromBase64String(parts[0]));
            // PixelImage has its origin at the bottom left, so the rows are turned to the order of
            // the file before comparing.
            Assert.Equal(parts[1], Convert.ToHexString(img.RowsTopFirst()).ToLowerInvariant());
        }
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_reason_and_textures_log_and_keep_their_pixels()
    {
        var good = PngCodec.Encode(PixelImage.Filled(3, 3, Color.Red));
        var badCrc = (byte[])good.Clone();
        // The signature takes 8 bytes and the chunk's length and type 8 more, so the width is at
        // 16 to 19 and byte 20 opens the height. The message must name the CRC, so the checksum
        // has to be checked before the now huge height is used.
        badCrc[20] ^= 0xFF; // inside the header chunk
        Assert.Contains("CRC", Assert.Throws<InvalidDataException>(() => PngCodec.Decode(badCrc)).Message);
        // Removes the 12-byte end chunk and the last 8 bytes of the chunk before it.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(good.AsSpan(0, good.Length - 20)));
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("GIF89a..."u8));

        Assert.Null(Texture2D.FromPng(badCrc, "broken"));
        var tex = new Texture2D(PixelImage.Filled(1, 1, Color.Blue));
        var version = tex.Version;
        Assert.False(tex.LoadImage([1, 2, 3]));
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        // A failed load must leave Version alone as well as the pixels, since nothing has changed
        // for anyone who watches it.
        Assert.Equal(version, tex.Version);
        // One error each from FromPng and LoadImage; the direct Decode calls above throw and log
        // nothing.
        Assert.Equal(2, host.Errors.Count());

        Assert.True(tex.LoadImage(good));
        // A successful load also replaces the size, here from 1 by 1 to 3 by 3.
        Assert.Equal(3, tex.Width);
        Assert.NotEqual(version, tex.Version);
    }
}
