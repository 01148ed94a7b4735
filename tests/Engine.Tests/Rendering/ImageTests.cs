/*
 * Tests cropping, scaling, blitting and bounds handling of PixelImage on images small enough to
 * work out by hand. Gradient writes each pixel's position into its colour, so a shifted or flipped
 * crop shows at once. The tests use plain pixel data and create no entities, so they need no
 * TestHost.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageTests
{
    /// <summary>
    /// Red is x * 10 and green is y * 10, so pixel (2, 1) is (20, 10, 0). The byte cast wraps from
    /// 26 on, so positions stay distinct only up to 26 pixels a side.
    /// </summary>
    private static PixelImage Gradient(int w, int h)
    {
        var img = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                img.SetPixel(x, y, Color.FromBytes((byte)(x * 10), (byte)(y * 10), 0));
        return img;
    }

    [Fact]
    public void Crop_keeps_the_bottom_left_origin_and_clips_to_the_image()
    {
        var img = Gradient(8, 6);
        var part = img.Crop(2, 1, 3, 2);
        Assert.Equal((3, 2), (part.Width, part.Height));
        Assert.Equal(img.GetPixel32(2, 1), part.GetPixel32(0, 0));
        Assert.Equal(img.GetPixel32(4, 2), part.GetPixel32(2, 1));

        // From (6, 4) only 2 columns and 2 rows of the 8 by 6 image remain.
        var clipped = img.Crop(6, 4, 10, 10);
        Assert.Equal((2, 2), (clipped.Width, clipped.Height));
        Assert.Throws<ArgumentException>(() => img.Crop(20, 20, 2, 2));
    }

    [Fact]
    public void Scaling_a_uniform_image_keeps_its_colour_and_halving_averages_neighbours()
    {
        var flat = PixelImage.Filled(5, 3, Color.FromBytes(40, 80, 120, 200));
        var up = flat.Scaled(11, 7);
        Assert.All(Enumerable.Range(0, 11 * 7), i => Assert.Equal((40, 80, 120, 200), ((int, int, int, int))up.GetPixel32(i % 11, i / 11)));

        var stripes = new PixelImage(4, 1);
        stripes.SetPixel(0, 0, Color.FromBytes(0, 0, 0));
        stripes.SetPixel(1, 0, Color.FromBytes(200, 0, 0));
        stripes.SetPixel(2, 0, Color.FromBytes(0, 0, 0));
        stripes.SetPixel(3, 0, Color.FromBytes(200, 0, 0));
        // Each new pixel covers one 0 and one 200. Picking the nearest pixel would give one of
        // those, not 100.
        var half = stripes.Scaled(2, 1);
        Assert.Equal(100, half.GetPixel32(0, 0).R);
        Assert.Equal(100, half.GetPixel32(1, 0).R);
    }

    [Fact]
    public void Pixels_outside_are_ignored_on_write_and_clamped_on_read_and_blits_clip()
    {
        var img = Gradient(4, 4);
        img.SetPixel(-1, 2, Color.White);
        img.SetPixel(4, 0, Color.White);
        Assert.Equal(img.GetPixel32(0, 0), img.GetPixel32(-5, -5));

        var target = PixelImage.Filled(3, 3, Color.Black);
        // The source would cover x 2 to 3 and y -1 to 0; only (2, 0) lies inside the target.
        target.Blit(PixelImage.Filled(2, 2, Color.White), 2, -1);
        Assert.Equal(255, target.GetPixel32(2, 0).R);
        Assert.Equal(0, target.GetPixel32(2, 1).R);
        Assert.Equal(0, target.GetPixel32(1, 0).R);
        // 2 by 2 pixels at 4 bytes need 16 bytes; 15 is one short.
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, new byte[15]));
    }
}
