/*
 * Builds the carried products and the particle effects as node trees and pairs each with the path
 * it is stored under. All is the way in: it yields the products first, then the effects, calling
 * one private method for each. OpenCrate serves both as a product and as the base that CropBox
 * fills, with the crops taken from the CropBoxes table. Single effects go through Emitter, which
 * makes the node and lets the caller set the component's values, while Windstorm places its own
 * row of emitters. Products are laid out around the hand point, so much of their geometry has
 * negative heights.
 */
using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.Models;

/// <summary>
/// What roles carry and consoles hold ("Entities/Scene1/Product/..."), with their origin at the hand point, and the
/// particle effects ("Particles/..."), with their origin where the effect belongs below the object they are made under.
/// </summary>
public static class Props
{
    /// <summary>
    /// Both folders end in a slash because All joins them to the name as they are.
    /// </summary>
    public const string ProductFolder = "Entities/Scene1/Product/";
    public const string ParticleFolder = "Particles/";

    /// <summary>The crop boxes: blueprint name, produce colour, produce shape.</summary>
    public static readonly (string Name, Color Produce, string Shape)[] CropBoxes =
    [
        ("facility_Boxcarrot", Palette.Orange, "Cone"),
        ("facility_Boxtomato", Palette.Red, "Sphere"),
        ("facility_Boxcorn", Palette.Gold, "Capsule"),
        ("facility_Boxpumpkin", Palette.Orange, "Pumpkin"),
        ("facility_BoxPotat", Palette.Rgb(0xB98B55), "Sphere"),
    ];

    /// <summary>
    /// The iterator is lazy: a tree is built when its turn comes, and a second pass builds new
    /// ones. The last part of each path equals the name of the root node, so a rename has to be
    /// made in both places.
    /// </summary>
    public static IEnumerable<(string Path, Node Root)> All()
    {
        yield return (ProductFolder + "Shovel", Shovel());
        yield return (ProductFolder + "facility_boxNoCover", OpenCrate("facility_boxNoCover"));
        yield return (ProductFolder + "facility_box", ClosedBox());
        yield return (ProductFolder + "facility_liquid1", Can());
        // One entry in CropBoxes is enough to add a crop; its name serves as path and root name
        // alike.
        foreach (var (name, produce, shape) in CropBoxes) yield return (ProductFolder + name, CropBox(name, produce, shape));
        yield return (ParticleFolder + "Sleep", Sleep());
        yield return (ParticleFolder + "BuildSmoke", BuildSmoke());
        yield return (ParticleFolder + "StartSmoke", StartSmoke());
        yield return (ParticleFolder + "Windstorm", Windstorm());
    }

    /// <summary>A shovel held in both hands, the blade forward and down.</summary>
    private static Node Shovel()
    {
        var root = new Node("Shovel");
        root.Rod("Shaft", new Vector3(0, -0.05f, 0.25f), 0.05f, 1.1f, Palette.Wood, new Vector3(70, 0, 0));
        // Blade and grip have fixed coordinates of their own and are not children of the shaft, so
        // changing the shaft's length or tilt does not carry them along.
        root.Box("Blade", new Vector3(0, -0.25f, 0.8f), new Vector3(0.26f, 0.03f, 0.32f), Palette.Steel, new Vector3(-20, 0, 0));
        root.Box("Grip", new Vector3(0, 0.14f, -0.26f), new Vector3(0.18f, 0.05f, 0.05f), Palette.Dark);
        return root;
    }

    /// <summary>
    /// Makes a new tree on each call, so CropBox can add produce to its crate without touching the
    /// empty one. The name is a parameter because it becomes the root's.
    /// </summary>
    private static Node OpenCrate(string name)
    {
        var root = new Node(name);
        // The crate hangs around the hand point: its bottom reaches down to -0.20 and its sides
        // rise to 0.07.
        root.Box("Bottom", new Vector3(0, -0.18f, 0), new Vector3(0.46f, 0.04f, 0.36f), Palette.Wood);
        foreach (var (n, c, s) in new[]
                 {
                     ("SideA", new Vector3(0, -0.05f, 0.17f), new Vector3(0.46f, 0.24f, 0.03f)),
                     ("SideB", new Vector3(0, -0.05f, -0.17f), new Vector3(0.46f, 0.24f, 0.03f)),
                     ("SideC", new Vector3(0.22f, -0.05f, 0), new Vector3(0.03f, 0.24f, 0.36f)),
                     ("SideD", new Vector3(-0.22f, -0.05f, 0), new Vector3(0.03f, 0.24f, 0.36f)),
                 })
            root.Box(n, c, s, Palette.Wood);
        return root;
    }

    private static Node CropBox(string name, Color produce, string shape)
    {
        var root = OpenCrate(name);
        for (var i = 0; i < 4; i++)
        {
            // Lays four pieces out two by two: the remainder picks the column at x = -0.11 or
            // 0.11, the integer quotient the row at z = -0.08 or 0.08. Piece 3 lands at (0.11,
            // 0.06, 0.08). A height of 0.06 is just under the rim at 0.07, so the produce shows
            // above it.
            var at = new Vector3(-0.11f + (i % 2) * 0.22f, 0.06f, -0.08f + (i / 2) * 0.16f);
            switch (shape)
            {
                // The half turn about z puts the cone's point downwards.
                case "Cone": root.Cone($"Produce{i}", at - new Vector3(0, 0.08f, 0), 0.12f, 0.22f, produce, new Vector3(0, 0, 180)); break;
                case "Capsule": root.Capsule($"Produce{i}", at, 0.1f, 0.26f, produce, new Vector3(0, 0, 90)); break;
                case "Pumpkin": root.Sphere($"Produce{i}", at, new Vector3(0.2f, 0.15f, 0.2f), produce); break;
                // "Sphere" has no case of its own and is drawn here, as is any shape name not
                // listed above, without an error.
                default: root.Sphere($"Produce{i}", at, new Vector3(0.14f, 0.14f, 0.14f), produce); break;
            }
        }
        return root;
    }

    private static Node ClosedBox()
    {
        var root = new Node("facility_box");
        root.Box("Box", new Vector3(0, -0.06f, 0), new Vector3(0.42f, 0.3f, 0.34f), Palette.Rgb(0xC9A66B));
        // The box's lid is at -0.06 + 0.15 = 0.09, and a strip 0.01 thick centred at 0.095 lies
        // right on it. The label sits just proud of the front at 0.17 in a similar way.
        root.Box("Tape", new Vector3(0, 0.095f, 0), new Vector3(0.08f, 0.01f, 0.34f), Palette.Hazard);
        root.Box("Label", new Vector3(0, -0.04f, 0.171f), new Vector3(0.2f, 0.12f, 0.01f), Palette.White);
        return root;
    }

    /// <summary>An oil can whose "Fill" part shows how full it is (the liquid animator's idle states).</summary>
    private static Node Can()
    {
        var root = new Node("facility_liquid1");
        root.With("Animator").Set("Controller", new AssetRef("Animators/Liquid"));
        root.Box("Can", new Vector3(0, -0.05f, 0), new Vector3(0.3f, 0.36f, 0.2f), Palette.Red);
        root.Box("Window", new Vector3(0, -0.05f, 0.101f), new Vector3(0.1f, 0.3f, 0.01f), Palette.Dark);
        // "Fill" is a node of its own with its origin at the window's lower edge, -0.05 - 0.15 =
        // -0.20. The oil's centre is half its height above that, so scaling "Fill" in y moves the
        // surface while the bottom stays put. The animator sits on the root above, and the name
        // has to stay.
        var fill = root.Add("Fill", new Vector3(0, -0.2f, 0.103f));
        fill.Box("Oil", new Vector3(0, 0.14f, 0), new Vector3(0.08f, 0.28f, 0.01f), Palette.Gold);
        root.Box("Handle", new Vector3(0, 0.17f, 0), new Vector3(0.18f, 0.05f, 0.05f), Palette.Dark);
        root.Cylinder("Spout", new Vector3(0.1f, 0.13f, 0), 0.06f, 0.1f, Palette.Dark);
        return root;
    }

    /// <summary>
    /// Position and rotation go on the root itself, which makes them an offset from the object the
    /// effect is put under. The callback runs once, before the node is returned, and a value it
    /// does not set is left to the component, as Sleep does with "Burst" and "Duration".
    /// </summary>
    private static Node Emitter(string name, Vector3 position, Vector3 euler, Action<NodeComponent> set)
    {
        var root = new Node(name) { Position = position, Euler = euler };
        var e = root.With("ParticleEmitter");
        set(e);
        return root;
    }

    /// <summary>Sleep: slow pale bubbles rising over a lying role's head (its root is at the feet).</summary>
    private static Node Sleep() => Emitter("Sleep", new Vector3(-1.35f, 0.6f, 0), Vector3.Zero, e => e
        .Set("Rate", 1.6f).Set("Lifetime", 2.2f).Set("StartSpeed", 0.45f).Set("SpreadAngle", 18f)
        .Set("StartSize", 0.12f).Set("EndSize", 0.3f)
        .Set("StartColor", Palette.White.WithAlpha(0.9f)).Set("EndColor", Palette.Floor107.WithAlpha(0f)));

    /// <summary>Build smoke: grey puffs over the middle of a finished room.</summary>
    private static Node BuildSmoke() => Emitter("BuildSmoke", new Vector3(0, 0.2f, World.Plan.RoomDepth / 2), Vector3.Zero, e => e
        .Set("Burst", 40).Set("Rate", 25f).Set("Duration", 1.2f).Set("Lifetime", 1.6f).Set("StartSpeed", 2.2f).Set("SpreadAngle", 70f)
        .Set("StartSize", 0.5f).Set("EndSize", 1.3f).Set("Gravity", -0.4f)
        .Set("StartColor", Palette.White.WithAlpha(0.9f)).Set("EndColor", Palette.Steel.WithAlpha(0f)));

    /// <summary>Upgrade sparkle: a short golden burst over an equipment model.</summary>
    private static Node StartSmoke() => Emitter("StartSmoke", new Vector3(0, 0.5f, 0), Vector3.Zero, e => e
        .Set("Burst", 24).Set("Rate", 12f).Set("Duration", 0.8f).Set("Lifetime", 1.1f).Set("StartSpeed", 1.6f).Set("SpreadAngle", 55f)
        .Set("StartSize", 0.2f).Set("EndSize", 0.45f)
        .Set("StartColor", Palette.Gold.WithAlpha(0.95f)).Set("EndColor", Palette.White.WithAlpha(0f)));

    /// <summary>A sand storm blowing east across the base: a row of emitters along its west side.</summary>
    private static Node Windstorm()
    {
        var root = new Node("Windstorm");
        for (var i = 0; i < 12; i++)
        {
            // Twelve gusts at x = -16 run from z = -26 to -26 + 11 * 6.5 = 45.5, with heights
            // cycling through 0.6, 1.4 and 2.2 so that the storm is no flat sheet. Turning -80
            // degrees about z tips the upward stream almost level, towards +x.
            var n = root.Add($"Gust{i}", new Vector3(-16f, 0.6f + (i % 3) * 0.8f, -26f + i * 6.5f), new Vector3(0, 0, -80));
            // At 40 grains a second living 3.2 seconds, about 128 are alive per gust, which fits
            // under the cap of 200. Raising the rate or lifetime beyond that needs a higher cap.
            // At its starting speed a grain covers 11 * 3.2, about 35 units, and fades out on the
            // way as the end colour has no alpha.
            n.With("ParticleEmitter").Set("Rate", 40f).Set("Lifetime", 3.2f).Set("StartSpeed", 11f).Set("SpreadAngle", 14f)
                .Set("StartSize", 0.35f).Set("EndSize", 0.9f).Set("MaxParticles", 200)
                .Set("StartColor", Palette.Sand.WithAlpha(0.85f)).Set("EndColor", Palette.SandDark.WithAlpha(0f));
        }
        return root;
    }
}
