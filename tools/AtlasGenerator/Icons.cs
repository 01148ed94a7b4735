using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using static AtlasGenerator.Shapes;

namespace AtlasGenerator;

/// <summary>
/// The looks of the game's icons: flat shapes in clear colours with a dark edge, and a short label in the block font
/// wherever the shape alone would not tell two icons apart.
/// </summary>
internal static class Icons
{
    public static readonly Color Ink = Rgb(0x26, 0x2B, 0x36);
    public static readonly Color Paper = Rgb(0xFA, 0xFA, 0xF5);

    /// <summary>Level colours: grey, green, blue, purple, orange, red, gold, then round again.</summary>
    private static readonly Color[] LevelColours =
    [
        Rgb(0x90, 0xA4, 0xAE), Rgb(0x66, 0xBB, 0x6A), Rgb(0x42, 0xA5, 0xF5), Rgb(0xAB, 0x47, 0xBC),
        Rgb(0xFF, 0xA7, 0x26), Rgb(0xEF, 0x53, 0x50), Rgb(0xFF, 0xD5, 0x4F),
    ];

    /// <summary>A room picture for the building panel: a building on a tile in the room kind's colour, with its number.</summary>
    public static PixelImage Room(string number, int roomType, int variant)
    {
        var c = new IconCanvas(160, 112);
        var (colour, label) = roomType switch
        {
            1 => (Rgb(0x7E, 0x57, 0xC2), "B"),
            2 => (Rgb(0xFF, 0xB3, 0x00), "P"),
            4 => (Rgb(0x26, 0xC6, 0xDA), "WC"),
            _ => (Hue(120f + (variant - 4) * 25f, 0.5f, 0.75f), "T"),
        };
        c.FillOutlined(Box(c.Center, new Vector2(76, 52), 14), colour, Ink, 3);
        var body = Box(new Vector2(52, 42), new Vector2(30, 22), 3);
        var roof = Polygon(new(14, 62), new(90, 62), new(52, 92));
        c.FillOutlined(Union(body, roof), Paper, Ink, 2.5f);
        c.Fill(Box(new Vector2(52, 32), new Vector2(8, 12), 2), Darker(colour, 0.7f));
        c.Text(label, new Vector2(52, 72), 2.5f, Darker(colour, 0.6f));
        c.Text(number, new Vector2(124, 56), IconCanvas.BlockToFit(number, 56, 34), Paper, Ink);
        return c.ToImage();
    }

    /// <summary>
    /// An equipment icon of one level: a badge shaped and coloured by the kind, ringed in the level's colour, with the
    /// kind's pictogram on it (its short label where the kind has none). The panels write the level beside the icon;
    /// a number on the icon would repeat it, and for an item not yet bought, shown with its level-1 picture, would
    /// contradict it.
    /// </summary>
    public static PixelImage Equipment(Layer[]? pictogram, string label, int kind, int level)
    {
        var c = new IconCanvas(96, 96);
        var colour = Hue(kind * 47f + 10f, 0.6f, 0.85f);
        var (badge, room) = (kind % 4) switch
        {
            0 => (Circle(c.Center, 40), 1f),
            1 => (Box(c.Center, new Vector2(38), 12), 1f),
            2 => (Regular(c.Center, 44, 6, turn: 30f), 1f),
            // The diamond leaves the least room at its corners.
            _ => (Regular(c.Center, 44, 4), 0.8f),
        };
        var ring = LevelColours[(level - 1) % LevelColours.Length];
        c.FillOutlined(badge, ring, Ink, 2.5f);
        c.Fill(p => badge(p) + 6f, colour);
        if (pictogram is null) c.Text(label, new Vector2(48, 52), IconCanvas.BlockToFit(label, 52, 28), Paper, Ink);
        else
        {
            var centre = EquipmentPictograms.Center;
            foreach (var layer in pictogram)
            {
                var shape = EquipmentPictograms.Scaled(layer.Shape, centre, centre, room);
                if (layer.Outline > 0f) c.FillOutlined(shape, layer.Colour, Ink, layer.Outline * room);
                else c.Fill(shape, layer.Colour);
            }
        }
        return c.ToImage();
    }

    /// <summary>A project's picture: a clapper board in the project's own colour with its number.</summary>
    public static PixelImage Project(int number)
    {
        var c = new IconCanvas(96, 96);
        var colour = Hue(number * 137.5f, 0.55f, 0.85f);
        var board = Box(new Vector2(48, 40), new Vector2(40, 30), 8);
        c.FillOutlined(board, colour, Ink, 2.5f);
        var clapper = Box(new Vector2(48, 80), new Vector2(40, 9), 3);
        c.FillOutlined(clapper, Ink, Ink, 1);
        for (var i = 0; i < 4; i++)
            c.Fill(Intersect(clapper, Polygon(new(14 + i * 20, 71), new(24 + i * 20, 71), new(32 + i * 20, 89), new(22 + i * 20, 89))), Paper);
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Text(text, new Vector2(48, 40), IconCanvas.BlockToFit(text, 60, 36), Paper, Ink);
        return c.ToImage();
    }

    /// <summary>A project-quality badge: a star in the quality's colour with its number.</summary>
    public static PixelImage Quality(int quality)
    {
        var c = new IconCanvas(64, 64);
        var colour = LevelColours[(quality - 1) % LevelColours.Length];
        c.FillOutlined(Regular(c.Center, 30, 5, 15), colour, Ink, 2);
        var text = quality.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Text(text, new Vector2(32, 30), 3, Paper, Ink);
        return c.ToImage();
    }

    /// <summary>A card frame in a quality's colour, stretched by its nine-slice border of 24 pixels.</summary>
    public static PixelImage QualityFrame(int quality)
    {
        var c = new IconCanvas(96, 96);
        var colour = LevelColours[(quality - 1) % LevelColours.Length];
        var outer = Box(c.Center, new Vector2(46), 16);
        c.Fill(Ring(outer, 9), Ink);
        c.Fill(Ring(outer, 5), colour);
        for (var i = 0; i < quality; i++) c.FillOutlined(Circle(new Vector2(10 + i * 8, 86), 2.5f), colour, Ink, 1);
        return c.ToImage();
    }

    /// <summary>A company logo: a round seal with a shape and the company's letter.</summary>
    public static PixelImage Company(int index)
    {
        var c = new IconCanvas(96, 96);
        var colour = Hue(index * 83f + 200f, 0.5f, 0.7f);
        c.FillOutlined(Circle(c.Center, 44), colour, Ink, 2.5f);
        c.Fill(Ring(Circle(c.Center, 37), 2.5f), Paper);
        var mark = (index % 4) switch
        {
            0 => Regular(new Vector2(48, 46), 24, 3),
            1 => Box(new Vector2(48, 48), new Vector2(18), 4),
            2 => Regular(new Vector2(48, 48), 24, 4),
            _ => Regular(new Vector2(48, 48), 25, 5, 11),
        };
        c.Fill(mark, Darker(colour, 0.65f));
        var letter = ((char)('A' + index % 26)).ToString();
        c.Text(letter, new Vector2(48, 47), 3.5f, Paper, Ink);
        return c.ToImage();
    }

    /// <summary>The round ends of the bars: a bar stretched as a slider handle keeps them; a filled bar ignores them.</summary>
    public static readonly Vector4 BarBorder = new(10, 0, 10, 0);

    /// <summary>The fill of a progress bar.</summary>
    public static PixelImage Bar(Color colour)
    {
        var c = new IconCanvas(128, 20);
        var bar = Box(c.Center, new Vector2(63, 9), 8);
        c.FillOutlined(bar, colour, Ink, 1.5f);
        c.Fill(Intersect(bar, Box(new Vector2(64, 14), new Vector2(60, 2.5f), 2.5f)), Lighter(colour, 0.45f));
        return c.ToImage();
    }

    /// <summary>A mood face: 0 bad, 1 normal, 2 good, 3 delighted.</summary>
    public static PixelImage Mood(int mood)
    {
        var c = new IconCanvas(64, 64);
        var colour = mood switch
        {
            0 => Rgb(0xFF, 0x8A, 0x65),
            1 => Rgb(0xFF, 0xD5, 0x4F),
            2 => Rgb(0xAE, 0xD5, 0x81),
            _ => Rgb(0xF0, 0x62, 0x92),
        };
        c.FillOutlined(Circle(c.Center, 28), colour, Ink, 2.5f);
        if (mood == 3)
        {
            c.Fill(Regular(new Vector2(22, 38), 7, 5, 3), Ink);
            c.Fill(Regular(new Vector2(42, 38), 7, 5, 3), Ink);
        }
        else
        {
            c.Fill(Circle(new Vector2(22, 38), 4), Ink);
            c.Fill(Circle(new Vector2(42, 38), 4), Ink);
        }
        var mouth = mood switch
        {
            0 => Arc(new Vector2(32, 10), 14, 55, 125, 4),
            1 => Line(new Vector2(22, 20), new Vector2(42, 20), 4),
            2 => Arc(new Vector2(32, 30), 13, 215, 325, 4),
            _ => Intersect(Circle(new Vector2(32, 26), 13), Box(new Vector2(32, 17), new Vector2(16, 9))),
        };
        c.Fill(mouth, Ink);
        return c.ToImage();
    }

    /// <summary>A wide rounded button; its nine-slice border of 24 pixels keeps the corners when it is stretched.</summary>
    public static PixelImage Button(Color colour)
    {
        var c = new IconCanvas(160, 64);
        var shape = Box(c.Center, new Vector2(78, 30), 20);
        c.FillOutlined(shape, Darker(colour, 0.75f), Ink, 2);
        c.Fill(p => shape(p + new Vector2(0, -3)) + 1, colour);
        c.Fill(Intersect(shape, Box(new Vector2(80, 50), new Vector2(62, 4), 4)), Lighter(colour, 0.35f));
        return c.ToImage();
    }

    public static PixelImage Coin()
    {
        var c = new IconCanvas(64, 64);
        var gold = Rgb(0xFF, 0xC1, 0x07);
        c.FillOutlined(Circle(c.Center, 28), Darker(gold, 0.8f), Ink, 2);
        c.Fill(Circle(c.Center, 22), gold);
        c.Text("$", c.Center, 4, Darker(gold, 0.55f));
        return c.ToImage();
    }

    public static PixelImage Gem()
    {
        var c = new IconCanvas(64, 64);
        var blue = Rgb(0x29, 0xB6, 0xF6);
        var gem = Polygon(new(10, 42), new(20, 54), new(44, 54), new(54, 42), new(32, 8));
        c.FillOutlined(gem, blue, Ink, 2);
        c.Fill(Polygon(new(10, 42), new(54, 42), new(32, 8)), Darker(blue, 0.8f));
        c.Fill(Polygon(new(20, 54), new(32, 42), new(44, 54)), Lighter(blue, 0.45f));
        return c.ToImage();
    }

    public static PixelImage Power()
    {
        var c = new IconCanvas(64, 64);
        var bolt = Polygon(new(36, 60), new(14, 30), new(30, 30), new(24, 4), new(50, 36), new(34, 36), new(44, 60));
        c.FillOutlined(bolt, Rgb(0xFF, 0xEB, 0x3B), Ink, 2.5f);
        return c.ToImage();
    }

    public static PixelImage Experience()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Regular(c.Center, 30, 5, 14), Rgb(0xAB, 0x47, 0xBC), Ink, 2);
        c.Text("XP", new Vector2(32, 30), 2, Paper, Ink);
        return c.ToImage();
    }

    /// <summary>A white card with a dark edge; its nine-slice border of 28 pixels keeps the corners when stretched.</summary>
    public static PixelImage Card()
    {
        var c = new IconCanvas(96, 96);
        c.FillOutlined(Box(c.Center, new Vector2(44), 22), Paper, Ink, 3);
        return c.ToImage();
    }

    /// <summary>A dark see-through pill behind the top bar's numbers; its nine-slice border is its round ends.</summary>
    public static PixelImage Pill()
    {
        var c = new IconCanvas(96, 64);
        c.FillOutlined(Box(c.Center, new Vector2(46, 30), 30), Ink with { A = 0.55f }, Ink with { A = 0.85f }, 1.5f);
        return c.ToImage();
    }

    /// <summary>A white text field with a thin edge and a soft inner line at the top.</summary>
    public static PixelImage Field()
    {
        var c = new IconCanvas(96, 64);
        var box = Box(c.Center, new Vector2(45, 29), 14);
        c.FillOutlined(box, Paper, Ink, 2.5f);
        c.Fill(Intersect(box, Box(new Vector2(48, 55), new Vector2(40, 1.5f))), Rgb(0xE0, 0xE0, 0xD8));
        return c.ToImage();
    }

    /// <summary>A round green button with a plus.</summary>
    public static PixelImage Plus()
    {
        var c = new IconCanvas(64, 64);
        var green = Rgb(0x43, 0xA0, 0x47);
        c.FillOutlined(Circle(c.Center, 28), green, Ink, 2.5f);
        c.Fill(Union(Box(c.Center, new Vector2(15, 4.5f), 2), Box(c.Center, new Vector2(4.5f, 15), 2)), Paper);
        return c.ToImage();
    }

    public static PixelImage Sun()
    {
        var c = new IconCanvas(64, 64);
        var yellow = Rgb(0xFF, 0xCA, 0x28);
        for (var i = 0; i < 8; i++)
        {
            var a = OnCircle(c.Center, 20, i * 45f);
            var b = OnCircle(c.Center, 29, i * 45f);
            c.Fill(Line(a, b, 5), Darker(yellow, 0.85f));
        }
        c.FillOutlined(Circle(c.Center, 16), yellow, Ink, 2);
        return c.ToImage();
    }

    public static PixelImage Moon()
    {
        var c = new IconCanvas(64, 64);
        var moon = Subtract(Circle(c.Center, 24), Circle(new Vector2(44, 42), 20));
        c.FillOutlined(moon, Rgb(0xB3, 0xC7, 0xF7), Ink, 2);
        c.Fill(Regular(new Vector2(46, 18), 5, 4, 1.8f), Paper);
        return c.ToImage();
    }

    /// <summary>The storm warning: a whirl of three sand-coloured strokes over a red disc.</summary>
    public static PixelImage Storm()
    {
        var c = new IconCanvas(80, 80);
        var red = Rgb(0xE5, 0x39, 0x35);
        c.FillOutlined(Circle(c.Center, 36), red, Ink, 2.5f);
        var sand = Rgb(0xFF, 0xE0, 0xB2);
        c.Fill(Line(new Vector2(18, 56), new Vector2(62, 56), 7), sand);
        c.Fill(Line(new Vector2(24, 42), new Vector2(56, 42), 7), sand);
        c.Fill(Line(new Vector2(31, 28), new Vector2(49, 28), 7), sand);
        c.Fill(Line(new Vector2(38, 17), new Vector2(42, 17), 6), sand);
        return c.ToImage();
    }

    /// <summary>The game-level badge: a purple shield with a gold ring; the level is written over it.</summary>
    public static PixelImage LevelBadge()
    {
        var c = new IconCanvas(160, 160);
        var purple = Rgb(0x7E, 0x57, 0xC2);
        c.FillOutlined(Regular(c.Center, 74, 6, turn: 30f), Rgb(0xFF, 0xD5, 0x4F), Ink, 3);
        c.Fill(Regular(c.Center, 62, 6, turn: 30f), purple);
        c.Fill(Intersect(Regular(c.Center, 62, 6, turn: 30f), Box(new Vector2(80, 118), new Vector2(60, 24))), Lighter(purple, 0.2f));
        return c.ToImage();
    }

    /// <summary>A state bubble with a tail, left empty: the state's sign is drawn over it.</summary>
    public static PixelImage EmptyBubble()
    {
        var c = new IconCanvas(96, 96);
        var bubble = Union(Box(new Vector2(48, 56), new Vector2(40, 34), 18), Polygon(new(36, 26), new(56, 26), new(40, 6)));
        c.FillOutlined(bubble, Paper, Ink, 2.5f);
        return c.ToImage();
    }

    /// <summary>A state sign on its own: a rounded tile in the colour with a short label.</summary>
    public static PixelImage Sign(string label, Color colour)
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Box(c.Center, new Vector2(27), 10), colour, Ink, 2);
        c.Text(label, c.Center, IconCanvas.BlockToFit(label, 44, 30), Paper, Ink);
        return c.ToImage();
    }

    /// <summary>The recovery sign: a white cross on a green disc.</summary>
    public static PixelImage Recover()
    {
        var c = new IconCanvas(64, 64);
        c.FillOutlined(Circle(c.Center, 27), Rgb(0x66, 0xBB, 0x6A), Ink, 2);
        c.Fill(Union(Box(c.Center, new Vector2(16, 6), 2), Box(c.Center, new Vector2(6, 16), 2)), Paper);
        return c.ToImage();
    }

    /// <summary>The empty track under a progress bar: a dark rounded slot.</summary>
    public static PixelImage BarTrack()
    {
        var c = new IconCanvas(128, 20);
        c.FillOutlined(Box(c.Center, new Vector2(63, 9), 8), Ink with { A = 0.8f }, Ink, 1.5f);
        return c.ToImage();
    }

    public static PixelImage Hourglass()
    {
        var c = new IconCanvas(64, 64);
        var glass = Union(Polygon(new(16, 56), new(48, 56), new(32, 32)), Polygon(new(32, 32), new(48, 8), new(16, 8)));
        c.FillOutlined(glass, Rgb(0xFF, 0xE0, 0xB2), Ink, 2.5f);
        c.Fill(Polygon(new(22, 10), new(42, 10), new(32, 24)), Rgb(0xFF, 0xA7, 0x26));
        c.Fill(Union(Box(new Vector2(32, 58), new Vector2(19, 3), 1.5f), Box(new Vector2(32, 6), new Vector2(19, 3), 1.5f)), Ink);
        return c.ToImage();
    }

    public static PixelImage Padlock()
    {
        var c = new IconCanvas(64, 64);
        c.Fill(Ring(Box(new Vector2(32, 40), new Vector2(11, 14), 11), 6), Ink);
        c.Fill(Ring(Box(new Vector2(32, 40), new Vector2(11, 14), 11), 3), Rgb(0xB0, 0xBE, 0xC5));
        c.FillOutlined(Box(new Vector2(32, 22), new Vector2(20, 15), 5), Rgb(0xFF, 0xC1, 0x07), Ink, 2.5f);
        c.Fill(Box(new Vector2(32, 22), new Vector2(3, 7), 2), Ink);
        return c.ToImage();
    }

    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);

    /// <summary>A colour from hue (degrees), saturation and value, rounded to bytes.</summary>
    public static Color Hue(float degrees, float saturation, float value)
    {
        var h = (degrees % 360f + 360f) % 360f / 60f;
        var sector = (int)h;
        var f = h - sector;
        var p = value * (1 - saturation);
        var q = value * (1 - saturation * f);
        var t = value * (1 - saturation * (1 - f));
        var (r, g, b) = sector switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
        return Color.FromBytes((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));
    }
}
