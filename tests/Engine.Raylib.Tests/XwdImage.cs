/*
 * Reads a big-endian X window dump header, finds the pixel data behind it, and turns each packed
 * pixel into RGBA bytes. Read does the walk and Channel picks one colour out of a pixel. Rows are
 * flipped on the way, since the dump starts at the top and the image at the bottom.
 */
using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>Reads the X window dump format that <c>xwd</c> writes (24- or 32-bit true colour, as Xvfb gives).</summary>
public static class XwdImage
{
    /// <summary>The dump as an image with the bottom row first, like host images.</summary>
    public static PixelImage Read(byte[] file)
    {
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(field * 4));
        var headerSize = (int)U(0);
        var format = U(2);
        var width = (int)U(4);
        var height = (int)U(5);
        var byteOrder = U(7);
        var bitsPerPixel = (int)U(11);
        var bytesPerLine = (int)U(12);
        uint redMask = U(14), greenMask = U(15), blueMask = U(16);
        var colours = (int)U(19);
        if (format != 2 || bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"Only 24- and 32-bit ZPixmap dumps are read, not format {format} at {bitsPerPixel} bits.");
        var bytesPerPixel = bitsPerPixel / 8;
        // The pixels follow the header and a colour table of 12-byte entries, so 256 entries push
        // them back by 3072 bytes.
        var data = headerSize + colours * 12;
        var image = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows step by the stored line length, which may include padding beyond width *
                // bytesPerPixel.
                var at = data + y * bytesPerLine + x * bytesPerPixel;
                uint v = 0;
                for (var k = 0; k < bytesPerPixel; k++)
                {
                    // LSBFirst (0) stores the lowest byte first.
                    var b = file[at + (byteOrder == 0 ? k : bytesPerPixel - 1 - k)];
                    v |= (uint)b << (8 * k);
                }
                // At height 10, dump row 0 lands in image row 9.
                var o = ((height - 1 - y) * width + x) * 4;
                image.Pixels[o] = Channel(v, redMask);
                image.Pixels[o + 1] = Channel(v, greenMask);
                image.Pixels[o + 2] = Channel(v, blueMask);
                image.Pixels[o + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>
    /// With mask 0xFF0000 the pixel 0x123456 is shifted down 16 bits and gives 0x12.
    /// </summary>
    private static byte Channel(uint v, uint mask) => mask == 0 ? (byte)0 : (byte)((v & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
