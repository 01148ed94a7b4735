using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using static AtlasGenerator.Icons;
using static AtlasGenerator.Shapes;

namespace AtlasGenerator;

/// <summary>
/// The pieces of the room, building and contract panels: level stars, the selection frame, tabs, the power gauge and
/// its needle, the signing seal, and small button icons. Same flat look as <see cref="Icons"/>.
/// </summary>
internal static class PanelIcons
{
    private static readonly Color Ink = Rgb(0x26, 0x2B, 0x36);
    private static readonly Color Paper = Rgb(0xFA, 0xFA, 0xF5);
    private static readonly Color Gold = Rgb(0xFF, 0xC1, 0x07);
    private static readonly Color Red = Rgb(0xE5, 0x39, 0x35);
    private static readonly Color Green = Rgb(0x43, 0xA0, 0x47);

    /// <summary>A level star: an empty slot, or the gold mark that fills it.</summary>
    public static PixelImage Star(bool filled)
    {
        var c = new IconCanvas(64, 64);
        var star = Regular(c.Center + new Vector2(0, -2), 29, 5, 13);
        if (filled)
        {
            c.FillOutlined(star, Gold, Ink, 2.5f);
            c.Fill(Intersect(star, Box(new Vector2(32, 44), new Vector2(12, 4))), Lighter(Gold, 0.5f));
        }
        else
        {
            c.FillOutlined(star, Rgb(0xCF, 0xD8, 0xDC), Rgb(0x78, 0x90, 0x9C), 2.5f);
        }
        return c.ToImage();
    }

    /// <summary>The frame round the selected item; its nine-slice border of 24 pixels keeps the corners.</summary>
    public static PixelImage SelectFrame()
    {
        var c = new IconCanvas(96, 96);
        c.Fill(Ring(Box(c.Center, new Vector2(44), 20), 7), Gold);
        c.Fill(Ring(Box(c.Center, new Vector2(47.5f), 23), 1.5f), Ink);
        return c.ToImage();
    }

    /// <summary>A tab with round upper corners: dark when off, warm paper when on (border 28).</summary>
    public static PixelImage Tab(bool on)
    {
        var c = new IconCanvas(96, 80);
        var shape = Union(Box(new Vector2(48, 44), new Vector2(45, 34), 22), Box(new Vector2(48, 20), new Vector2(45, 18)));
        c.FillOutlined(shape, on ? Paper : Ink with { A = 0.85f }, Ink, 2.5f);
        return c.ToImage();
    }

    /// <summary>The power gauge: a half dial from green (free) on the left to red (used) on the right.</summary>
    public static PixelImage Gauge()
    {
        var c = new IconCanvas(240, 132);
        var centre = new Vector2(120, 12);
        c.FillOutlined(Intersect(Circle(centre, 112), Box(new Vector2(120, 72), new Vector2(118, 62))), Paper, Ink, 3);
        Color[] bands = [Rgb(0x43, 0xA0, 0x47), Rgb(0x7C, 0xB3, 0x42), Rgb(0xC0, 0xCA, 0x33), Rgb(0xFF, 0xCA, 0x28), Rgb(0xFB, 0x8C, 0x00), Red];
        for (var i = 0; i < bands.Length; i++)
        {
            var from = 180f - i * 30f;
            c.Fill(Arc(centre, 88, from - 1f, from - 29f, 22), bands[i]);
        }
        for (var i = 0; i <= 6; i++)
            c.Fill(Line(OnCircle(centre, 64, 180f - i * 30f), OnCircle(centre, 72, 180f - i * 30f), 3), Ink);
        return c.ToImage();
    }

    /// <summary>The gauge's needle, pointing up from its hub at the bottom.</summary>
    public static PixelImage Needle()
    {
        var c = new IconCanvas(32, 112);
        c.FillOutlined(Union(Polygon(new(10, 16), new(22, 16), new(16, 108)), Circle(new Vector2(16, 16), 12)), Ink, Ink, 1);
        c.Fill(Circle(new Vector2(16, 16), 5), Gold);
        return c.ToImage();
    }

    /// <summary>The warning of a power room near its limit: a red triangle with an exclamation mark.</summary>
    public static PixelImage Warning()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Polygon(new(32, 60), new(4, 8), new(60, 8)), Red, Ink, 2.5f);
        c.Fill(Union(Line(new Vector2(32, 44), new Vector2(32, 28), 7), Circle(new Vector2(32, 17), 4.5f)), Paper);
        return c.ToImage();
    }

    /// <summary>The signing seal: a red stamp with a tick, filled in as it is pressed.</summary>
    public static PixelImage Seal()
    {
        var c = new IconCanvas(160, 160);
        c.FillOutlined(Circle(c.Center, 74), Red, Darker(Red, 0.6f), 4);
        c.Fill(Ring(Circle(c.Center, 60), 5), Lighter(Red, 0.55f));
        c.Fill(Union(Line(new Vector2(48, 82), new Vector2(72, 56), 16), Line(new Vector2(72, 56), new Vector2(114, 106), 16)), Paper);
        return c.ToImage();
    }

    /// <summary>One half of the seal's burst: a gold four-pointed spark.</summary>
    public static PixelImage Spark()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Regular(c.Center, 28, 4, 9), Gold, Darker(Gold, 0.7f), 2);
        return c.ToImage();
    }

    /// <summary>A close button: a white cross on a dark disc.</summary>
    public static PixelImage Close()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Circle(c.Center, 28), Ink, Ink, 1);
        c.Fill(Union(Line(new Vector2(21, 21), new Vector2(43, 43), 7), Line(new Vector2(21, 43), new Vector2(43, 21), 7)), Paper);
        return c.ToImage();
    }

    /// <summary>The refresh of the project list: a circular arrow.</summary>
    public static PixelImage Refresh()
    {
        var c = new IconCanvas(64, 64);
        c.Fill(Arc(c.Center, 19, 40, 330, 8), Paper);
        var tip = OnCircle(c.Center, 19, 40);
        c.Fill(Polygon(tip + new Vector2(-12, 2), tip + new Vector2(10, 8), tip + new Vector2(4, -12)), Paper);
        return c.ToImage();
    }

    /// <summary>A video to watch: a play mark in a rounded screen.</summary>
    public static PixelImage Video()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Box(c.Center, new Vector2(27, 21), 8), Rgb(0xAB, 0x47, 0xBC), Ink, 2.5f);
        c.Fill(Polygon(new(25, 20), new(25, 44), new(45, 32)), Paper);
        return c.ToImage();
    }

    /// <summary>A seat: the figure the theatres count their workbenches and consoles in.</summary>
    public static PixelImage Seat()
    {
        var c = new IconCanvas(64, 64);
        var chair = Union(Box(new Vector2(32, 44), new Vector2(16, 14), 5), Box(new Vector2(32, 24), new Vector2(22, 7), 4),
            Box(new Vector2(16, 12), new Vector2(4, 9), 2), Box(new Vector2(48, 12), new Vector2(4, 9), 2));
        c.FillOutlined(chair, Rgb(0x42, 0xA5, 0xF5), Ink, 2.5f);
        return c.ToImage();
    }
}
