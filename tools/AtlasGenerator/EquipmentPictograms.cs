using System.Numerics;
using Engine.Mathematics;
using static AtlasGenerator.Icons;
using static AtlasGenerator.Shapes;

namespace AtlasGenerator;

/// <summary>One filled shape of a pictogram, with a dark edge of <see cref="Outline"/> pixels when it is above zero.</summary>
internal readonly record struct Layer(Shape Shape, Color Colour, float Outline = 0f);

/// <summary>
/// The small pictures on the equipment icons, one per kind, drawn back to front on the 96-pixel icon around
/// <see cref="Center"/> and kept within about 50 pixels so the badge's own colour shows round them.
/// </summary>
internal static class EquipmentPictograms
{
    public static readonly Vector2 Center = new(48, 50);

    private static readonly Color Wood = Rgb(0xA1, 0x6E, 0x4A);
    private static readonly Color LightWood = Rgb(0xD7, 0xA8, 0x6E);
    private static readonly Color Steel = Rgb(0xB0, 0xBE, 0xC5);
    private static readonly Color DarkSteel = Rgb(0x60, 0x7D, 0x8B);
    private static readonly Color Water = Rgb(0x4F, 0xC3, 0xF7);
    private static readonly Color Leaf = Rgb(0x66, 0xBB, 0x6A);
    private static readonly Color Red = Rgb(0xEF, 0x53, 0x50);
    private static readonly Color Yellow = Rgb(0xFF, 0xD5, 0x4F);

    /// <summary>The pictogram of an equipment icon by its sprite name, or null for a kind without one.</summary>
    public static Layer[]? For(string icon) => icon switch
    {
        "icon_bosstable" => BossTable(),
        "icon_bosscabinet" => BossCabinet(),
        "icon_alternator" => Alternator(),
        "icon_battery" => Battery(),
        "icon_toilet" => Toilet(),
        "icon_wash" => WashBasin(),
        "icon_trash" => TrashBin(),
        "icon_bench" => EditingDesk(),
        "icon_console" => MixingConsole(),
        "icon_plant" => PottedPlant(),
        "icon_oxygen" => GasBottle(),
        _ => null,
    };

    /// <summary>A desk with a drawer pedestal and a lamp on it.</summary>
    private static Layer[] BossTable() =>
    [
        new(Box(new(33, 40), new(11, 13), 1.5f), Wood, 2f),
        new(Box(new(69, 40), new(3, 13)), Wood, 2f),
        new(Line(new(24, 40), new(42, 40), 2f), Ink),
        new(Circle(new(33, 47), 2f), Ink),
        new(Circle(new(33, 34), 2f), Ink),
        new(Line(new(63, 58), new(63, 70), 2.5f), Ink),
        new(Polygon(new(55, 68), new(71, 68), new(67, 77), new(59, 77)), Yellow, 2f),
        new(Box(new(48, 56), new(27, 4), 1.5f), LightWood, 2f),
        new(Box(new(38, 61.5f), new(7, 1.5f), 0.5f), Paper, 1.5f),
    ];

    /// <summary>A tall cabinet: books on its open shelf, two doors below.</summary>
    private static Layer[] BossCabinet()
    {
        var books = new[] { Red, Water, Leaf, Yellow, Red };
        var layers = new List<Layer>
        {
            new(Box(new(48, 50), new(18, 26), 2f), Wood, 2.5f),
            new(Box(new(48, 62), new(13.5f, 10)), Darker(Wood, 0.55f)),
        };
        for (var i = 0; i < books.Length; i++)
        {
            var height = i % 2 == 0 ? 8.5f : 7f;
            layers.Add(new(Box(new(38.5f + i * 4.75f, 52 + height), new(1.8f, height), 0.5f), books[i], 1f));
        }
        layers.Add(new(Box(new(48, 51.5f), new(14, 1.5f)), LightWood));
        layers.Add(new(Box(new(41, 36), new(6, 9), 1f), LightWood, 1.5f));
        layers.Add(new(Box(new(55, 36), new(6, 9), 1f), LightWood, 1.5f));
        layers.Add(new(Circle(new(44.5f, 36), 1.6f), Ink));
        layers.Add(new(Circle(new(51.5f, 36), 1.6f), Ink));
        return [.. layers];
    }

    /// <summary>A generator drum on a frame, its cooling ribs either side of a bolt.</summary>
    private static Layer[] Alternator()
    {
        var orange = Rgb(0xFF, 0xA7, 0x26);
        var drum = Box(new(46, 52), new(22, 14), 9);
        var layers = new List<Layer>
        {
            new(Box(new(48, 29), new(26, 3), 1f), DarkSteel, 2f),
            new(Box(new(33, 35), new(4, 4)), DarkSteel, 2f),
            new(Box(new(59, 35), new(4, 4)), DarkSteel, 2f),
            new(Box(new(72, 52), new(5, 3.5f), 1f), Steel, 1.5f),
            new(drum, orange, 2.5f),
        };
        foreach (var x in new[] { 30f, 35f, 57f, 62f })
            layers.Add(new(Intersect(Line(new(x, 36), new(x, 68), 2f), p => drum(p) + 2.5f), Darker(orange, 0.7f)));
        layers.Add(new(Scaled(Bolt, new(32, 32), new(46, 52), 0.36f), Paper, 1.5f));
        return [.. layers];
    }

    /// <summary>An upright cell with its terminal on top and three of four charge bars lit.</summary>
    private static Layer[] Battery()
    {
        var layers = new List<Layer>
        {
            new(Box(new(48, 73), new(6, 3), 1f), Steel, 2f),
            new(Box(new(48, 46), new(14, 24), 4f), Ink, 2f),
        };
        for (var i = 0; i < 4; i++)
            layers.Add(new(Box(new(48, 29 + i * 11), new(9.5f, 4), 1.5f), i < 3 ? Leaf : DarkSteel));
        return [.. layers];
    }

    /// <summary>A toilet seen from the side: the cistern behind, the bowl and seat, the foot.</summary>
    private static Layer[] Toilet() =>
    [
        new(Box(new(32, 61), new(8, 12), 2f), Paper, 2f),
        new(Box(new(32, 70), new(3, 1.2f)), Steel),
        new(Polygon(new(41, 34), new(57, 34), new(60, 24), new(38, 24)), Paper, 2f),
        new(Intersect(Circle(new(50, 47), 19), Box(new(50, 38), new(21, 9))), Paper, 2f),
        new(Box(new(50, 48), new(20, 2.5f), 1.5f), Paper, 2f),
    ];

    /// <summary>A basin on its pedestal under a tap with a falling drop.</summary>
    private static Layer[] WashBasin() =>
    [
        new(Box(new(48, 32), new(5, 9)), Paper, 2f),
        new(Intersect(Circle(new(48, 53), 21), Box(new(48, 43), new(23, 10))), Paper, 2f),
        new(Union(Line(new(44, 56), new(44, 69), 4f), Line(new(44, 69), new(57, 69), 4f), Line(new(57, 69), new(57, 65), 4f)), Steel, 1.5f),
        new(Box(new(48, 54), new(23, 3), 1.5f), Paper, 2f),
        new(Box(new(48, 54.5f), new(17, 1.2f)), Water),
        new(Union(Circle(new(57, 59), 3f), Polygon(new(54.4f, 59.8f), new(59.6f, 59.8f), new(57, 64))), Water, 1.5f),
    ];

    /// <summary>A ribbed bin with its lid and handle.</summary>
    private static Layer[] TrashBin()
    {
        var grey = Rgb(0x90, 0xA4, 0xAE);
        return
        [
            new(Polygon(new(32, 64), new(64, 64), new(60, 24), new(36, 24)), grey, 2.5f),
            new(Line(new(41, 30), new(40, 58), 3f), Darker(grey, 0.72f)),
            new(Line(new(48, 30), new(48, 58), 3f), Darker(grey, 0.72f)),
            new(Line(new(55, 30), new(56, 58), 3f), Darker(grey, 0.72f)),
            new(Ring(Box(new(48, 72), new(6, 4), 3f), 3f), Ink),
            new(Box(new(48, 67), new(20, 3.5f), 1.5f), DarkSteel, 2f),
        ];
    }

    /// <summary>A desk with a monitor showing a play sign over a cut timeline.</summary>
    private static Layer[] EditingDesk() =>
    [
        new(Box(new(28, 30), new(2.5f, 8)), Wood, 2f),
        new(Box(new(68, 30), new(2.5f, 8)), Wood, 2f),
        new(Box(new(48, 40), new(27, 3.5f), 1.5f), LightWood, 2f),
        new(Box(new(48, 45), new(8, 1.5f), 1f), Ink),
        new(Box(new(48, 48), new(2.5f, 3)), Ink),
        new(Box(new(48, 62), new(21, 14), 3f), Ink),
        new(Box(new(48, 63), new(17.5f, 10.5f), 1.5f), Water),
        new(Polygon(new(44, 71), new(44, 60), new(53.5f, 65.5f)), Paper),
        new(Box(new(39, 55.5f), new(6, 1.6f), 0.8f), Yellow),
        new(Box(new(55, 55.5f), new(7.5f, 1.6f), 0.8f), Red),
    ];

    /// <summary>A mixing console: three faders with their knobs and a row of lamps.</summary>
    private static Layer[] MixingConsole()
    {
        var panel = Rgb(0x45, 0x5A, 0x64);
        var layers = new List<Layer>
        {
            new(Polygon(new(21, 31), new(75, 31), new(68, 66), new(28, 66)), panel, 2.5f),
            new(Box(new(48, 28), new(28, 3.5f), 1.5f), DarkSteel, 2f),
        };
        var knobs = new[] { 41f, 51f, 45f };
        var lamps = new[] { Red, Yellow, Leaf };
        for (var i = 0; i < 3; i++)
        {
            var x = 36 + i * 12;
            layers.Add(new(Line(new(x, 36), new(x, 54), 2.5f), Ink));
            layers.Add(new(Box(new(x, knobs[i]), new(4.5f, 2.5f), 1f), Paper, 1.5f));
            layers.Add(new(Circle(new(x, 60), 2.6f), lamps[i], 1f));
        }
        return [.. layers];
    }

    /// <summary>A crop in a clay pot: a stem with four leaves.</summary>
    private static Layer[] PottedPlant()
    {
        var clay = Rgb(0xE0, 0x7A, 0x4F);
        var stem = Rgb(0x38, 0x8E, 0x3C);
        return
        [
            new(Line(new(48, 44), new(48, 72), 3f), stem),
            new(LeafShape(new(48, 50), new(30, 60), 11), Leaf, 2f),
            new(LeafShape(new(48, 56), new(66, 66), 11), Leaf, 2f),
            new(LeafShape(new(48, 63), new(36, 74), 9), Leaf, 2f),
            new(LeafShape(new(48, 68), new(56, 79), 8), Leaf, 2f),
            new(Polygon(new(34, 42), new(62, 42), new(58, 23), new(38, 23)), clay, 2.5f),
            new(Box(new(48, 44), new(16, 3.5f), 1.5f), Darker(clay, 0.8f), 2f),
        ];
    }

    /// <summary>A gas bottle with its valve, a light band and a shine low on one side.</summary>
    private static Layer[] GasBottle()
    {
        var blue = Rgb(0x42, 0xA5, 0xF5);
        var bottle = Box(new(48, 44), new(13, 23), 11);
        return
        [
            new(Box(new(48, 69), new(4, 3)), Steel, 2f),
            new(Box(new(48, 74), new(9, 2.5f), 1f), DarkSteel, 2f),
            new(bottle, blue, 2.5f),
            new(Intersect(bottle, Box(new(48, 48), new(14, 6))), Paper),
            new(Box(new(40, 32), new(1.8f, 6), 1.8f), Lighter(blue, 0.5f)),
        ];
    }

    /// <summary>The lightning bolt of the power icon, on its 64-pixel canvas.</summary>
    private static readonly Shape Bolt = Polygon(new(36, 60), new(14, 30), new(30, 30), new(24, 4), new(50, 36), new(34, 36), new(44, 60));

    /// <summary>A pointed leaf from its stalk to its tip, <paramref name="width"/> pixels across at the middle.</summary>
    private static Shape LeafShape(Vector2 stalk, Vector2 tip, float width)
    {
        var half = (tip - stalk).Length() / 2f;
        var bulge = width / 2f;
        var radius = (half * half + bulge * bulge) / (2f * bulge);
        var across = Vector2.Normalize(new Vector2(stalk.Y - tip.Y, tip.X - stalk.X)) * (radius - bulge);
        var middle = (stalk + tip) / 2f;
        return Intersect(Circle(middle + across, radius), Circle(middle - across, radius));
    }

    /// <summary>The shape moved from <paramref name="from"/> to <paramref name="to"/> and scaled about it, distances kept in pixels.</summary>
    public static Shape Scaled(Shape shape, Vector2 from, Vector2 to, float scale) =>
        p => shape(from + (p - to) / scale) * scale;
}
