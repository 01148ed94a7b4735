using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Foundation.Utilities;

// Texture helpers work on the pixels in memory, so they need no graphics device. Rows count from the bottom.
public static partial class Extensions
{
    /// <summary>
    /// <paramref name="src"/> resized by <paramref name="scale"/> (sizes truncated); a scale of 1 or more gives
    /// <paramref name="src"/> itself, and above 1 also logs "Error scale".
    /// </summary>
    public static Texture2D? Scale(this Texture2D src, float scale, Material? mat = null)
    {
        if (scale >= 1f)
        {
            if (scale > 1f) Log.Error("Error scale");
            return src;
        }
        return Resize(src, (int)(src.Width * scale), (int)(src.Height * scale), mat);
    }

    /// <summary>
    /// A new texture of <paramref name="targetX"/> × <paramref name="targetY"/> with <paramref name="src"/> drawn into it,
    /// through <paramref name="mat"/> (its colour tints, its grey switch turns grey) when one is given, named like the
    /// source; <c>null</c> without a source.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A target size is not positive.</exception>
    public static Texture2D? Resize(Texture2D? src, int targetX, int targetY, Material? mat = null)
    {
        if (src is null) return null;
        var image = src.Image.Scaled(targetX, targetY);
        if (mat is not null) Shade(image, mat);
        var result = new Texture2D(image, src.Name);
        result.Apply();
        return result;
    }

    /// <summary>
    /// The part <paramref name="rect"/> of an atlas of <paramref name="fullWidth"/> × <paramref name="fullHeight"/> as a
    /// new texture, with positions clamped to the atlas; <c>null</c> when the part is empty. The pixels are set but not
    /// applied: the caller applies before drawing.
    /// </summary>
    public static Texture2D? CreateTextureFromAtlas(Texture2D mainTexture, Rect rect, int fullWidth, int fullHeight)
    {
        var rw = (int)rect.Width;
        var rh = (int)rect.Height;
        var x0 = Math.Clamp((int)rect.X, 0, fullWidth);
        var y0 = Math.Clamp((int)rect.Y, 0, fullHeight);
        var width = Math.Min(fullWidth, rw);
        var height = Math.Clamp(rh, 0, fullHeight);
        if (rw < 0 || width <= 0 || height <= 0) return null;
        var source = mainTexture.Image;
        var result = new PixelImage(width, height);
        var maxX = Math.Min(x0 + rw, fullWidth - 1);
        var maxY = Math.Min(y0 + rh, fullHeight - 1);
        for (var i = 0; i < height; i++)
        {
            var row = Math.Min(y0 + i, maxY);
            for (var j = 0; j < width; j++)
            {
                var (r, g, b, a) = source.GetPixel32(Math.Min(x0 + j, maxX), row);
                var o = (i * width + j) * 4;
                result.Pixels[o] = r;
                result.Pixels[o + 1] = g;
                result.Pixels[o + 2] = b;
                result.Pixels[o + 3] = a;
            }
        }
        return new Texture2D(result, mainTexture.Name);
    }

    /// <summary>The texture's pixels as a PNG file (8-bit RGBA), from a copy so the texture itself is not touched.</summary>
    public static byte[] SafeEncodePNG(this Texture2D tex) => PngCodec.Encode(tex.Image.Clone());

    /// <summary>The entries as textures; an entry that is no texture leaves its slot empty.</summary>
    public static Texture?[] ToTextureArray(this IList list)
    {
        var result = new Texture?[list.Count];
        for (var i = 0; i < list.Count; i++) result[i] = list[i] as Texture;
        return result;
    }

    /// <summary>
    /// The texture without the given margins (rows from the bottom); a margin of -1 is taken from
    /// <see cref="GetTrimMaxValue"/>. The result is named like <paramref name="src"/> and applied.
    /// </summary>
    /// <exception cref="ArgumentException">The margins leave nothing of the texture.</exception>
    public static Texture2D TrimCustom(this Texture2D src, int up, int down, int left, int right)
    {
        if (up == -1 || down == -1 || left == -1 || right == -1)
        {
            var trim = src.GetTrimMaxValue();
            if (up == -1) up = trim.Top;
            if (down == -1) down = trim.Bottom;
            if (left == -1) left = trim.Left;
            if (right == -1) right = trim.Right;
        }
        var width = src.Width - left - right;
        var height = src.Height - up - down;
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"Margins {up}/{down}/{left}/{right} leave nothing of the {src.Width}x{src.Height} texture {src.Name}.");
        var result = new Texture2D(src.Image.Crop(left, down, width, height), src.Name);
        result.Apply();
        return result;
    }

    /// <summary>
    /// The fully transparent margins of the texture: rows above the highest and below the lowest visible pixel, columns
    /// left of the leftmost and right of the rightmost one. A texture without a visible pixel has no margins to trim, so
    /// it gives zeros.
    /// </summary>
    public static (int Top, int Bottom, int Left, int Right) GetTrimMaxValue(this Texture2D texture)
    {
        var image = texture.Image;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (image.Pixels[(y * image.Width + x) * 4 + 3] == 0) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return (0, 0, 0, 0);
        return (image.Height - 1 - maxY, minY, minX, image.Width - 1 - maxX);
    }

    /// <summary>
    /// The rectangle, centred in a <paramref name="width"/> × <paramref name="height"/> box, in which the texture fits at
    /// <paramref name="scale"/> keeping its aspect (turned by a quarter with <paramref name="isRotate"/>).
    /// </summary>
    public static Rect BestFit(this Texture tex, bool isRotate, float width, float height, float scale)
    {
        var aspect = isRotate ? (float)tex.Height / tex.Width : (float)tex.Width / tex.Height;
        float w, h;
        if (width <= 0 || (height > 0 && width / height >= aspect))
        {
            h = height * scale;
            w = h * aspect;
        }
        else
        {
            w = width * scale;
            h = w / aspect;
        }
        return new Rect((width - w) / 2f, (height - h) / 2f, w, h);
    }

    private static void Shade(PixelImage image, Material mat)
    {
        var tint = mat.Color;
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            var c = Color.FromBytes(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) * tint;
            if (mat.Grey)
            {
                var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
                c = new Color(l, l, l, c.A);
            }
            (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = c.ToBytes();
        }
    }
}
