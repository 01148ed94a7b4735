using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// RGBA8 pixels in memory, usable without a graphics device (tests, tools, capture). Pixel (0, 0) is the bottom-left
/// corner, as for screen points; files store the top row first and the codecs turn the rows over.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Wraps RGBA8 bytes whose rows run bottom first.</summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}x{height}.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not make a {width}x{height} RGBA image.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, rows bottom first.</summary>
    public byte[] Pixels { get; }

    public static PixelImage Filled(int width, int height, Color color)
    {
        var img = new PixelImage(width, height);
        img.Fill(color);
        return img;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public (byte R, byte G, byte B, byte A) GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets a pixel; points outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    public PixelImage Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>The part of the image inside the rectangle (pixels, bottom-left origin), clipped to the image.</summary>
    public PixelImage Crop(int x, int y, int width, int height)
    {
        var x0 = Math.Clamp(x, 0, Width);
        var y0 = Math.Clamp(y, 0, Height);
        var x1 = Math.Clamp(x + width, 0, Width);
        var y1 = Math.Clamp(y + height, 0, Height);
        if (x1 <= x0 || y1 <= y0) throw new ArgumentException($"The rectangle {x},{y} {width}x{height} lies outside the {Width}x{Height} image.");
        var result = new PixelImage(x1 - x0, y1 - y0);
        for (var row = y0; row < y1; row++)
            Buffer.BlockCopy(Pixels, (row * Width + x0) * 4, result.Pixels, (row - y0) * result.Width * 4, result.Width * 4);
        return result;
    }

    /// <summary>A bilinear resample to the new size.</summary>
    public PixelImage Scaled(int width, int height)
    {
        var result = new PixelImage(width, height);
        var sx = (float)Width / width;
        var sy = (float)Height / height;
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, Height - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, Height - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, Width - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, Width - 1);
                var tx = fx - x0;
                var o = (y * width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var a = Pixels[(y0 * Width + x0) * 4 + c] * (1 - tx) + Pixels[(y0 * Width + x1) * 4 + c] * tx;
                    var b = Pixels[(y1 * Width + x0) * 4 + c] * (1 - tx) + Pixels[(y1 * Width + x1) * 4 + c] * tx;
                    result.Pixels[o + c] = (byte)Math.Clamp((int)MathF.Round(a * (1 - ty) + b * ty), 0, 255);
                }
            }
        }
        return result;
    }

    /// <summary>Copies a block of another image into this one at (x, y); parts outside are dropped.</summary>
    public void Blit(PixelImage source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
        {
            var ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            var sx0 = Math.Max(0, -x);
            var sx1 = Math.Min(source.Width, Width - x);
            if (sx1 <= sx0) return;
            Buffer.BlockCopy(source.Pixels, (row * source.Width + sx0) * 4, Pixels, (ty * Width + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }

    /// <summary>The rows in the opposite order (for devices and files that store the top row first).</summary>
    public byte[] RowsTopFirst()
    {
        var result = new byte[Pixels.Length];
        var stride = Width * 4;
        for (var row = 0; row < Height; row++)
            Buffer.BlockCopy(Pixels, row * stride, result, (Height - 1 - row) * stride, stride);
        return result;
    }

    public static PixelImage FromRowsTopFirst(int width, int height, byte[] rgba)
    {
        var img = new PixelImage(width, height, rgba);
        return new PixelImage(width, height, img.RowsTopFirst());
    }
}
