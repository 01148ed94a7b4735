/*
 * Packs icons into one texture by laying them out at doubling widths up to 4096 and keeping the
 * smallest result. Pack checks and sorts the icons, has Shelves place them for each width, then
 * copies the pixels and writes an Entry for each. Shelves measures down from the top edge, so Pack
 * flips each place to the bottom-left origin before using it. Single needs no layout.
 */
using System.Numerics;
using Assets.DynamicTextures;
using Engine.Rendering;

namespace AtlasGenerator;

/// <summary>One picture to place in an atlas; <see cref="Border"/> is its nine-slice border (left, bottom, right, top).</summary>
internal sealed record Icon(string Name, PixelImage Image, Vector4 Border = default);

/// <summary>
/// Places icons on shelves in a power-of-two texture, the first shelf at the top of the picture, and describes each
/// place as a sprite entry (rectangles count from the bottom-left corner, as the format fixes).
/// </summary>
internal static class AtlasPacker
{
    private const int Padding = 2;

    public static (PixelImage Texture, DynamicTextureFile File) Pack(string textureFileName, IReadOnlyList<Icon> icons)
    {
        if (icons.Count == 0) throw new ArgumentException("An atlas needs at least one icon.", nameof(icons));
        // Unique names also keep the icons distinct as dictionary keys, since records compare by
        // value.
        var duplicate = icons.GroupBy(i => i.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new ArgumentException($"The icon {duplicate.Key} is given twice.", nameof(icons));

        // Tallest first, so a shelf's first icon sets its height; the name breaks ties, so the
        // layout doesn't depend on the input order.
        var order = icons.OrderByDescending(i => i.Image.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToArray();
        var widest = icons.Max(i => i.Image.Width) + 2 * Padding;
        (int W, int H, Dictionary<Icon, (int X, int Top)> Places)? best = null;
        for (var w = NextPowerOfTwo(widest); w <= 4096; w *= 2)
        {
            var (places, used) = Shelves(order, w);
            var h = NextPowerOfTwo(used);
            // On equal areas the squarer texture wins: 128x128 replaces 64x256, but 128x64 doesn't
            // replace 64x128.
            if (best is null || (long)w * h < (long)best.Value.W * best.Value.H ||
                ((long)w * h == (long)best.Value.W * best.Value.H && Math.Max(w, h) < Math.Max(best.Value.W, best.Value.H)))
                best = (w, h, places);
        }
        var (width, height, at) = best!.Value;

        var texture = new PixelImage(width, height);
        var file = new DynamicTextureFile
        {
            texture = textureFileName,
            width = width,
            height = height,
            originWidth = width,
            originHeight = height,
        };
        foreach (var icon in icons)
        {
            var (x, top) = at[icon];
            // With height 64, an icon 20 high placed 34 from the top gets y = 64 - 34 - 20 = 10.
            var y = height - top - icon.Image.Height;
            texture.Blit(icon.Image, x, y);
            file.spriteInfos.Add(Entry(icon, x, y));
        }
        return (texture, file);
    }

    /// <summary>A picture on its own texture: the asset's sizes are the picture's, with one entry covering it.</summary>
    public static (PixelImage Texture, DynamicTextureFile File) Single(string textureFileName, Icon icon) =>
        (icon.Image, new DynamicTextureFile
        {
            texture = textureFileName,
            width = icon.Image.Width,
            height = icon.Image.Height,
            originWidth = icon.Image.Width,
            originHeight = icon.Image.Height,
            spriteInfos = [Entry(icon, 0, 0)],
        });

    private static DynamicTextureFile.Entry Entry(Icon icon, int x, int y) => new()
    {
        name = icon.Name,
        rect = [x, y, icon.Image.Width, icon.Image.Height],
        border = [icon.Border.X, icon.Border.Y, icon.Border.Z, icon.Border.W],
        originWidth = icon.Image.Width,
        originHeight = icon.Image.Height,
    };

    private static (Dictionary<Icon, (int X, int Top)> Places, int Used) Shelves(IEnumerable<Icon> order, int width)
    {
        var places = new Dictionary<Icon, (int, int)>();
        int x = Padding, top = Padding, shelf = 0;
        foreach (var icon in order)
        {
            // The width holds the widest icon plus padding on both sides, so an icon always fits
            // on a fresh shelf. At width 64, a 60x30 icon goes to (2, 2) and moves x to 64, so a
            // 60x20 one wraps to top 2 + 30 + 2 = 34.
            if (x + icon.Image.Width + Padding > width)
            {
                top += shelf + Padding;
                x = Padding;
                shelf = 0;
            }
            places[icon] = (x, top);
            x += icon.Image.Width + Padding;
            shelf = Math.Max(shelf, icon.Image.Height);
        }
        // The last shelf is still open, so its height and the bottom padding are added here: 34 +
        // 20 + 2 = 56, which Pack rounds up to 64.
        return (places, top + shelf + Padding);
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
