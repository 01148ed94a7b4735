/*
 * Builds equipment as a tree of coloured primitives whose sizes follow from the level. Build makes
 * the root node, picks the accent colour and hands both to one private method per model, which
 * adds its parts to that root and returns nothing. Extras are mostly gated by "level >= n", so a
 * higher level keeps what a lower one gained; the laptop of WorkBench is an exception. No state is
 * kept between calls, so levels can be built in any order. The coordinates place a Box by its
 * centre, but a Block or Cylinder by the middle of its underside, which matters when parts must
 * meet.
 */
using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.Models;

/// <summary>
/// The equipment models, one blueprint per model and level ("Entities/Equip/WorkBench3"): each level adds something
/// that shows (another screen, a bigger dish, more cells) and the top level wears gold. Origins sit on the floor at the
/// middle of the footprint, the user side towards +z; consoles carry the animator with "Work" and "Open" and the
/// "boxRoot" and "liquidRoot" where the products stand.
/// </summary>
public static class EquipmentModels
{
    /// <summary>The model of <paramref name="model"/> (its path's last part) at <paramref name="level"/> of <paramref name="maxLevel"/>.</summary>
    public static Node Build(string model, int level, int maxLevel)
    {
        // A path without a slash works too: LastIndexOf gives -1, so the slice starts at 0 and
        // takes the whole string.
        var name = model[(model.LastIndexOf('/') + 1)..];
        var root = new Node(name + level);
        // A model with a single level keeps the steel accent although it is at its maximum: level
        // 5 of 5 is top, level 1 of 1 is not.
        var top = level >= maxLevel && maxLevel > 1;
        var accent = top ? Palette.Gold : Palette.Steel;
        // The match is exact and case-sensitive. A new model needs a case here, or Build throws
        // with the full path in the message instead of returning a bare root.
        switch (name)
        {
            case "WorkBench": WorkBench(root, level, accent); break;
            case "Machine": Console(root, level, accent); break;
            case "Tree": Tree(root, level, top); break;
            case "Communicator": Communicator(root, level, accent); break;
            case "BossTable": BossTable(root, level, accent); break;
            case "BossCabinet": BossCabinet(root, level, accent); break;
            // The generator is the one model that also needs maxLevel, because it scales by its
            // progress towards the last level and not by the level number alone.
            case "Alternator": Alternator(root, level, maxLevel, accent); break;
            case "Battery": Battery(root, level, accent); break;
            case "Toilet": Toilet(root, level, accent); break;
            case "Washbasin": Washbasin(root, level, accent); break;
            case "TrashCan": TrashCan(root, level, accent); break;
            default: throw new InvalidDataException($"No model is drawn for equipment model {model}.");
        }
        return root;
    }

    /// <summary>An editing desk: a laptop at level 1, then screens, a lamp, speakers; gold trim at the top.</summary>
    private static void WorkBench(Node root, int level, Color accent)
    {
        var wood = level >= 3 ? Palette.WoodDark : Palette.Wood;
        // The surface lies at 0.74 + 0.03 = 0.77, the height at which the stands, lamp, speakers
        // and award below are set down. Raising the top means raising them as well. Its underside
        // at 0.71 is the height of the legs.
        root.Box("Top", new Vector3(0, 0.74f, 0), new Vector3(0.92f, 0.06f, 0.62f), wood);
        root.Box("Trim", new Vector3(0, 0.7f, -0.31f), new Vector3(0.92f, 0.04f, 0.02f), accent);
        foreach (var x in new[] { -0.4f, 0.4f })
            root.Block($"Leg{x}", new Vector3(x, 0, 0), new Vector3(0.06f, 0.71f, 0.56f), Palette.SteelDark);
        // Level 1 ends here, since the laptop stands where the keyboard goes from level 2 on.
        if (level == 1)
        {
            root.Box("Laptop", new Vector3(0, 0.78f, 0.05f), new Vector3(0.36f, 0.02f, 0.25f), Palette.Steel);
            root.Box("LaptopScreen", new Vector3(0, 0.9f, -0.08f), new Vector3(0.36f, 0.24f, 0.02f), Palette.Screen, new Vector3(-12, 0, 0));
            return;
        }
        // Level 2 has one screen, level 3 two, and level 4 and up three, as many as fit the 0.92
        // wide top at a spacing of 0.3.
        var screens = Math.Min(level - 1, 3);
        for (var i = 0; i < screens; i++)
        {
            // Subtracting half of (screens - 1) centres the row: two screens stand at -0.15 and
            // 0.15, three at -0.3, 0 and 0.3. The division must be by 2f, or two screens would sit
            // off centre.
            var x = (i - (screens - 1) / 2f) * 0.3f;
            // The same centred index with a negative factor turns the outer screens towards the
            // middle: with three, the yaws are 18, 0 and -18 degrees.
            var yaw = (i - (screens - 1) / 2f) * -18f;
            root.Box($"Screen{i}", new Vector3(x, 1.0f, -0.16f), new Vector3(0.28f, 0.2f, 0.03f), Palette.Screen, new Vector3(0, yaw, 0));
            // The glow is a thin plate whose back, at -0.145, touches the front of the screen. It
            // repeats the screen's yaw so that the two stay parallel.
            root.Box($"Glow{i}", new Vector3(x, 1.0f, -0.14f), new Vector3(0.24f, 0.16f, 0.01f), Palette.Glow, new Vector3(0, yaw, 0));
            // Reaches from the desk at 0.77 to 0.90, the lower edge of a screen centred at 1.0 and
            // 0.2 high.
            root.Block($"Stand{i}", new Vector3(x, 0.77f, -0.18f), new Vector3(0.04f, 0.13f, 0.04f), Palette.SteelDark);
        }
        root.Box("Keyboard", new Vector3(0, 0.78f, 0.1f), new Vector3(0.34f, 0.02f, 0.12f), Palette.Dark);
        if (level >= 3) root.Block("Lamp", new Vector3(0.38f, 0.77f, -0.15f), new Vector3(0.05f, 0.35f, 0.05f), accent);
        if (level >= 4)
            foreach (var x in new[] { -0.4f, 0.4f })
                root.Block($"Speaker{x}", new Vector3(x, 0.77f, 0.12f), new Vector3(0.1f, 0.18f, 0.1f), Palette.Dark);
        // Gold here does not depend on the accent, so the award is gold even where level 5 is not
        // the last.
        if (level >= 5) root.Block("Award", new Vector3(-0.4f, 0.77f, -0.18f), new Vector3(0.08f, 0.2f, 0.08f), Palette.Gold);
    }

    /// <summary>
    /// A console: a cabinet with a sloped panel that grows lights and an antenna with its level. Its animator plays
    /// "Work" while a carrier delivers and "Open" when the product leaves; products stand on "boxRoot" and "liquidRoot".
    /// </summary>
    private static void Console(Node root, int level, Color accent)
    {
        // The animator sits on the root, above "Drum", "boxRoot" and "liquidRoot". Those names are
        // what the animation and the products go by, so renaming a part breaks its link without an
        // error here.
        root.With("Animator").Set("Controller", new AssetRef("Animators/Console"));
        // Height of the cabinet's top, from 0.91 at level 1 to 1.15 at level 5. The panel, drum,
        // product roots and antenna are measured from it and rise along with it.
        var height = 0.85f + level * 0.06f;
        var body = level >= 3 ? Palette.SteelDark : Palette.Steel;
        root.Block("Cabinet", Vector3.Zero, new Vector3(1.0f, height, 0.6f), body);
        root.Box("Panel", new Vector3(0, height + 0.04f, 0.12f), new Vector3(0.96f, 0.1f, 0.34f), Palette.Screen, new Vector3(-20, 0, 0));
        root.Box("Display", new Vector3(0, height + 0.1f, 0.13f), new Vector3(0.6f, 0.02f, 0.22f), Palette.Glow, new Vector3(-20, 0, 0));
        root.Box("Trim", new Vector3(0, height - 0.05f, 0.301f), new Vector3(1.0f, 0.06f, 0.01f), accent);
        // Four lights at most, at x = -0.36, -0.12, 0.12 and 0.36. A fifth would land at 0.60,
        // beyond the cabinet's half width of 0.5. Their centre at z = 0.302 keeps them showing on
        // the front face at 0.3.
        for (var i = 0; i < Math.Min(level, 4); i++)
            root.Box($"Light{i}", new Vector3(-0.36f + i * 0.24f, height * 0.6f, 0.302f), new Vector3(0.1f, 0.07f, 0.01f), i % 2 == 0 ? Palette.Green : Palette.Red);
        // The drum spins while the console works (the pose turns the part named "Drum").
        var drum = root.Add("Drum", new Vector3(0.3f, height + 0.02f, -0.15f));
        // The quarter turn that lays the reel on its side belongs to this child, not to "Drum", so
        // a pose that sets the rotation of "Drum" leaves it intact. The reel sits at the drum's
        // origin and therefore spins in place.
        drum.Rod("Reel", Vector3.Zero, 0.3f, 0.08f, Palette.Dark, new Vector3(0, 0, 90));
        // Both roots are empty nodes at the same point on the cabinet's top, left of the drum, so
        // a box and a can would stand in the same place.
        root.Add("boxRoot", new Vector3(-0.25f, height, -0.12f));
        root.Add("liquidRoot", new Vector3(-0.25f, height, -0.12f));
        if (level >= 4) root.Cylinder("Antenna", new Vector3(0.42f, height, -0.25f), 0.04f, 0.5f + level * 0.05f, accent);
        // At level 5 the antenna is 0.5 + 0.25 = 0.75 tall, and a ball of radius 0.05 centred at
        // 0.8 rests on its tip. The 0.8 is fixed, so a change to the antenna's length has to be
        // repeated here.
        if (level >= 5) root.Sphere("Beacon", new Vector3(0.42f, height + 0.8f, -0.25f), new Vector3(0.1f, 0.1f, 0.1f), Palette.Red);
    }

    /// <summary>A plant in a pot: a sprout that grows to a full, then golden-leaved tree.</summary>
    private static void Tree(Node root, int level, bool top)
    {
        root.Cylinder("Pot", Vector3.Zero, 0.42f + level * 0.04f, 0.36f, Palette.WoodDark);
        // Lies on the pot's rim at 0.36 and is 0.04 narrower than the pot, which leaves a visible
        // edge at each level.
        root.Cylinder("Soil", new Vector3(0, 0.36f, 0), 0.38f + level * 0.04f, 0.02f, Palette.Soil);
        // Trunk length, 0.5 at level 1 and 1.5 at level 5. The trunk starts at the soil, so its
        // upper end is at 0.36 + height, where the crown is centred and hides it.
        var height = 0.25f + level * 0.25f;
        root.Cylinder("Trunk", new Vector3(0, 0.36f, 0), 0.06f + level * 0.015f, height, Palette.WoodDark);
        var crown = 0.25f + level * 0.13f;
        // Gold goes to the leaves here, which is why this method takes the flag and not the
        // accent: below the top level that would be steel. The small upper crown stays dark green
        // even then.
        var leaves = top ? Palette.Gold : Palette.Green;
        root.Sphere("Crown", new Vector3(0, 0.36f + height, 0), new Vector3(crown, crown * 0.9f, crown), leaves);
        if (level >= 3) root.Sphere("CrownTop", new Vector3(0.05f, 0.36f + height + crown * 0.35f, 0.03f), new Vector3(crown * 0.6f, crown * 0.55f, crown * 0.6f), Palette.GreenDark);
        // The angle is in radians: 2.1 is about a third of a turn, which spreads the three flowers
        // around the crown. Their distance is 0.45 of the crown's width, close to its surface at
        // 0.5, and 0.05 shifts them towards the user side.
        if (level >= 4)
            for (var i = 0; i < 3; i++)
                root.Sphere($"Flower{i}", new Vector3(MathF.Cos(i * 2.1f) * crown * 0.45f, 0.36f + height, MathF.Sin(i * 2.1f) * crown * 0.45f + 0.05f),
                    new Vector3(0.08f, 0.08f, 0.08f), Palette.Red);
    }

    /// <summary>The communicator: a radio box that gains an aerial, a dish and a bigger dish.</summary>
    private static void Communicator(Node root, int level, Color accent)
    {
        root.Block("Box", Vector3.Zero, new Vector3(0.7f, 0.7f + level * 0.05f, 0.4f), Palette.Steel);
        root.Box("Face", new Vector3(0, 0.45f, 0.201f), new Vector3(0.5f, 0.25f, 0.01f), Palette.Screen);
        root.Box("Wave", new Vector3(0, 0.45f, 0.205f), new Vector3(0.36f, 0.04f, 0.01f), Palette.Glow);
        // Top of the box, 0.75 at level 1. It repeats the height given to "Box" above, and the two
        // must change together or the aerial and mast would float or sink.
        var h = 0.7f + level * 0.05f;
        root.Cylinder("Aerial", new Vector3(0.25f, h, 0), 0.03f, 0.3f + level * 0.12f, Palette.SteelDark);
        // Sits at the aerial's upper end by repeating its length, 0.3 + level * 0.12; at level 2
        // that is 0.54 above the box.
        if (level >= 2) root.Sphere("AerialTip", new Vector3(0.25f, h + 0.3f + level * 0.12f, 0), new Vector3(0.07f, 0.07f, 0.07f), Palette.Red);
        if (level >= 3)
        {
            // Dish width: 0.59 at level 3, 0.67 at level 4.
            var dish = 0.35f + level * 0.08f;
            root.Cylinder("Mast", new Vector3(-0.15f, h, 0), 0.06f, 0.35f, Palette.SteelDark);
            // A sphere squeezed to 0.3 of its width in depth passes for a dish, and the tilt of
            // -30 degrees about x turns its face upwards. Its lower part overlaps the mast's end
            // at h + 0.35.
            root.Sphere("Dish", new Vector3(-0.15f, h + 0.45f, 0.05f), new Vector3(dish, dish, dish * 0.3f), accent, new Vector3(-30, 0, 0));
        }
    }

    /// <summary>The boss's desk: a plain table that gains a lamp, a computer, a globe and gold.</summary>
    private static void BossTable(Node root, int level, Color accent)
    {
        // From 1.68 at level 1 to 2.0 at level 5. The lamp and globe are placed from half this
        // width, so they keep their distance to the desk's ends as it grows.
        var width = 1.6f + level * 0.08f;
        root.Block("Base", new Vector3(0, 0, -0.05f), new Vector3(width - 0.1f, 0.72f, 0.7f), level >= 3 ? Palette.WoodDark : Palette.Wood);
        root.Box("Top", new Vector3(0, 0.75f, 0), new Vector3(width, 0.06f, 0.85f), Palette.WoodDark);
        root.Box("Trim", new Vector3(0, 0.71f, -0.43f), new Vector3(width, 0.05f, 0.02f), accent);
        root.Box("Papers", new Vector3(-0.3f, 0.79f, 0.1f), new Vector3(0.3f, 0.02f, 0.22f), Palette.White, new Vector3(0, 15, 0));
        if (level >= 2) root.Block("Lamp", new Vector3(width / 2 - 0.2f, 0.78f, -0.2f), new Vector3(0.06f, 0.4f, 0.06f), accent);
        if (level >= 3)
        {
            root.Box("Monitor", new Vector3(0.15f, 1.05f, -0.2f), new Vector3(0.5f, 0.32f, 0.04f), Palette.Screen);
            root.Box("MonitorGlow", new Vector3(0.15f, 1.05f, -0.18f), new Vector3(0.44f, 0.26f, 0.01f), Palette.Glow);
        }
        if (level >= 4) root.Sphere("Globe", new Vector3(-width / 2 + 0.25f, 0.95f, -0.15f), new Vector3(0.3f, 0.3f, 0.3f), Palette.Floor107);
        if (level >= 5) root.Block("Trophy", new Vector3(-0.35f, 0.78f, -0.25f), new Vector3(0.12f, 0.3f, 0.12f), Palette.Gold);
    }

    /// <summary>The boss's cabinet: taller and fuller with each level.</summary>
    private static void BossCabinet(Node root, int level, Color accent)
    {
        var height = 1.0f + level * 0.18f;
        var width = 1.3f + level * 0.06f;
        root.Block("Frame", Vector3.Zero, new Vector3(width, height, 0.45f), Palette.WoodDark);
        // Two shelves at level 1, six at level 5.
        var shelves = 1 + level;
        for (var i = 0; i < shelves; i++)
        {
            // Spreads the shelves evenly from 0.12 up. At level 1 the step is 0.98 / 2 = 0.49; at
            // level 5 it is 1.7 / 6, about 0.28, which still clears the 0.22 high books. More
            // shelves need a taller frame.
            var y = 0.12f + i * (height - 0.2f) / shelves;
            root.Box($"Shelf{i}", new Vector3(0, y, 0.05f), new Vector3(width - 0.1f, 0.04f, 0.38f), Palette.Wood);
            // Integer division adds a book per shelf at every second level: 3, 4, 4, 5, 5 for
            // levels 1 to 5. Colours repeat every three books, the third taking the accent.
            for (var b = 0; b < 3 + level / 2; b++)
                root.Block($"Book{i}.{b}", new Vector3(-width / 2 + 0.18f + b * 0.16f, y + 0.02f, 0.08f), new Vector3(0.1f, 0.22f, 0.26f),
                    b % 3 == 0 ? Palette.Red : b % 3 == 1 ? Palette.Floor107 : accent);
        }
    }

    /// <summary>The generator: a drum on a skid, longer and with more cooling fins at each level.</summary>
    private static void Alternator(Node root, int level, int maxLevel, Color accent)
    {
        // Progress from 0 at level 1 to 1 at maxLevel. Max keeps a single-level generator from
        // dividing by zero, and the float cast keeps the steps between: level 3 of 5 gives 0.5,
        // where integer division would give 0.
        var t = (level - 1) / (float)Math.Max(1, maxLevel - 1);
        var length = 1.8f + t * 1.0f;
        root.Block("Skid", Vector3.Zero, new Vector3(length + 0.4f, 0.15f, 1.3f), Palette.Dark);
        // A rod stands upright by default, so the 90 degrees about z lay it along x. The fins take
        // the same turn and are 0.1 wider, so they stand out around the drum.
        root.Rod("Drum", new Vector3(0, 0.75f, 0), 1.0f + t * 0.3f, length, level >= 4 ? Palette.Orange : Palette.Steel, new Vector3(0, 0, 90));
        // Each fin sits in the middle of its own equal share of the drum, so none lands on an end.
        // At level 1, with a length of 1.8, three fins stand at -0.6, 0 and 0.6.
        for (var i = 0; i < 2 + level; i++)
            root.Rod($"Fin{i}", new Vector3(-length / 2 + (i + 0.5f) * length / (2 + level), 0.75f, 0), 1.1f + t * 0.3f, 0.04f, Palette.SteelDark, new Vector3(0, 0, 90));
        root.Block("Control", new Vector3(length / 2 + 0.1f, 0.15f, 0.35f), new Vector3(0.35f, 0.8f, 0.4f), Palette.SteelDark);
        root.Box("ControlGlow", new Vector3(length / 2 + 0.1f, 0.75f, 0.56f), new Vector3(0.25f, 0.15f, 0.01f), Palette.Glow);
        root.Box("Band", new Vector3(0, 0.75f, 0), new Vector3(0.12f, 1.05f + t * 0.3f, 1.05f + t * 0.3f), accent);
        if (level >= 5) root.Cylinder("Stack", new Vector3(-length / 2 + 0.3f, 1.2f, -0.3f), 0.2f, 0.6f, Palette.Dark);
    }

    /// <summary>The battery bank: one more cell at each level.</summary>
    private static void Battery(Node root, int level, Color accent)
    {
        root.Block("Rack", Vector3.Zero, new Vector3(1.5f, 0.12f, 0.7f), Palette.Dark);
        var cells = level + 1;
        for (var i = 0; i < cells; i++)
        {
            // Four cells fill a row before the next is stacked on top. At level 4 the fifth cell
            // (i = 4) opens row 1 at x = -0.55.
            var row = i / 4;
            var x = -0.55f + (i % 4) * 0.37f;
            root.Block($"Cell{i}", new Vector3(x, 0.12f + row * 0.62f, 0), new Vector3(0.3f, 0.58f, 0.5f), i % 2 == 0 ? Palette.Green : Palette.GreenDark);
            // The cap fills the gap between rows: it spans 0.58 to 0.62 above the cell's foot, and
            // 0.62 is the row step, so an upper cell stands right on the cap below.
            root.Box($"Cap{i}", new Vector3(x, 0.12f + row * 0.62f + 0.6f, 0), new Vector3(0.18f, 0.04f, 0.2f), accent);
        }
    }

    /// <summary>
    /// Keeps one shape at each level; what changes is the seat's colour from level 2, the tank's
    /// height, and the tank's colour from level 3, when it takes the accent.
    /// </summary>
    private static void Toilet(Node root, int level, Color accent)
    {
        root.Block("Base", Vector3.Zero, new Vector3(0.32f, 0.3f, 0.4f), Palette.White);
        root.Cylinder("Bowl", new Vector3(0, 0.3f, 0.05f), 0.42f, 0.12f, Palette.White);
        root.Box("Seat", new Vector3(0, 0.43f, 0.05f), new Vector3(0.4f, 0.03f, 0.44f), level >= 2 ? Palette.Floor107 : Palette.White);
        root.Block("Tank", new Vector3(0, 0.3f, -0.25f), new Vector3(0.42f, 0.45f + level * 0.05f, 0.16f), level >= 3 ? accent : Palette.White);
    }

    private static void Washbasin(Node root, int level, Color accent)
    {
        root.Block("Stand", new Vector3(0, 0, -0.05f), new Vector3(0.18f, 0.75f, 0.18f), Palette.White);
        root.Box("Basin", new Vector3(0, 0.8f, 0), new Vector3(0.6f, 0.14f, 0.42f), Palette.White);
        // The glass colour is see-through at 0.45, so its alpha is set to 1 for a solid mirror. It
        // widens from 0.48 at level 1 by 0.08 a level.
        root.Box("Mirror", new Vector3(0, 1.45f, -0.2f), new Vector3(0.4f + level * 0.08f, 0.5f, 0.03f), Palette.Glass.WithAlpha(1f));
        // The basin's upper edge is at 0.8 + 0.07 = 0.87, where the tap and soap stand.
        root.Block("Tap", new Vector3(0, 0.87f, -0.12f), new Vector3(0.05f, 0.14f, 0.05f), accent);
        if (level >= 2) root.Block("Soap", new Vector3(0.22f, 0.87f, -0.1f), new Vector3(0.08f, 0.14f, 0.08f), Palette.Floor105);
        if (level >= 3) root.Box("MirrorLight", new Vector3(0, 1.75f, -0.19f), new Vector3(0.5f, 0.05f, 0.05f), Palette.Gold);
    }

    private static void TrashCan(Node root, int level, Color accent)
    {
        root.Cylinder("Can", Vector3.Zero, 0.32f + level * 0.04f, 0.5f + level * 0.05f, level >= 2 ? Palette.Floor105 : Palette.SteelDark);
        // The lid's y repeats the can's height, and its width stays 0.04 above the can's, so both
        // formulas must follow any change to the can.
        root.Cylinder("Lid", new Vector3(0, 0.5f + level * 0.05f, 0), 0.36f + level * 0.04f, 0.05f, accent);
    }
}
