using Engine.Mathematics;

namespace SceneGenerator.Look;

/// <summary>
/// The base's few colours. Structure is pale and cool, each room has a floor of its own hue so rooms tell apart at a
/// glance, furniture keeps to wood, steel and a screen glow, and the desert outside is warm sand.
/// </summary>
public static class Palette
{
    /// <summary>A darker (k below 1) or lighter shade of a colour, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    public static Color Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    // Ground and structure.
    public static readonly Color Sand = Rgb(0xE2BE8A);
    public static readonly Color SandDark = Rgb(0xC99D66);
    public static readonly Color Rock = Rgb(0xA7805A);
    public static readonly Color Deck = Rgb(0xC3CBD3);
    public static readonly Color DeckLine = Rgb(0xA9B3BE);
    public static readonly Color Wall = Rgb(0xEEEBE5);
    public static readonly Color WallTop = Rgb(0x4C5866);
    public static readonly Color Trim = Rgb(0x8F9BA8);
    public static readonly Color Glass = Rgb(0xBFE3EE).WithAlpha(0.45f);
    public static readonly Color Apron = Rgb(0x7D8794);
    public static readonly Color Hazard = Rgb(0xF2C14E);
    public static readonly Color Dark = Rgb(0x2C3540);

    // Room floors, one hue each.
    public static readonly Color FloorBoss = Rgb(0xC8935A);
    public static readonly Color FloorPower = Rgb(0x6E7B8B);
    public static readonly Color FloorToilet = Rgb(0x8FD3D1);
    public static readonly Color Floor104 = Rgb(0xE58A74);
    public static readonly Color Floor105 = Rgb(0x8CCB9E);
    public static readonly Color Floor106 = Rgb(0xA99BD6);
    public static readonly Color Floor107 = Rgb(0x86B6E0);
    public static readonly Color Floor108 = Rgb(0xE8CF72);
    public static readonly Color FloorGreenhouse = Rgb(0x9C7A55);

    // Furniture.
    public static readonly Color Wood = Rgb(0xB07A4E);
    public static readonly Color WoodDark = Rgb(0x7E5636);
    public static readonly Color Steel = Rgb(0x8B96A3);
    public static readonly Color SteelDark = Rgb(0x5B6673);
    public static readonly Color Screen = Rgb(0x27323D);
    public static readonly Color Glow = Rgb(0x7FE3F0);
    public static readonly Color Mattress = Rgb(0xF2EFE9);
    public static readonly Color White = Rgb(0xF7F7F5);
    public static readonly Color Gold = Rgb(0xE9B949);
    public static readonly Color Red = Rgb(0xD9534F);
    public static readonly Color Green = Rgb(0x5FAE55);
    public static readonly Color GreenDark = Rgb(0x3E7D3A);
    public static readonly Color Soil = Rgb(0x6B4A2E);
    public static readonly Color Oil = Rgb(0x2B2B2E);
    public static readonly Color Orange = Rgb(0xE07B39);

    // People.
    public static readonly Color Skin = Rgb(0xF2C9A0);
    public static readonly Color Hair = Rgb(0x3B2A20);
    public static readonly Color Helmet = Rgb(0xF4F6F8);
    public static readonly Color Visor = Rgb(0x3A6EA5);
    public static readonly Color Boots = Rgb(0x3A3F47);
}
