using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;
using SceneGenerator.World;

namespace SceneGenerator.Models;

/// <summary>
/// The characters: a blocky figure about 1.75 tall with its feet at the origin, facing +z. Its limbs are pivots named
/// "ArmL", "ArmR", "LegL" and "LegR" (at the shoulders and hips), which the animator's poses swing; "head" is the bare
/// head shown indoors and "helmet" the space helmet shown outside; "Point001" is the hand point in front of the chest
/// where carried props sit. The root carries the role animator and the collider on the "Worker" layer.
/// </summary>
public static class RoleModels
{
    public sealed record Look(Color Outfit, Color Trim, Color Hair, bool Suit);

    /// <summary>The look of each role by its key; an unknown staff key gets the first staff look.</summary>
    public static Look For(string key) => key switch
    {
        "1001" => new Look(Palette.Rgb(0x2F3E63), Palette.Red, Palette.Hair, Suit: true),
        "1002" => new Look(Palette.Rgb(0xB8423C), Palette.Gold, Palette.Rgb(0xC98B3D), Suit: true),
        "2002" => new Look(Palette.Rgb(0x3CB4A8), Palette.White, Palette.Rgb(0x6B3E26), Suit: false),
        "2003" => new Look(Palette.Rgb(0x8E6CCF), Palette.White, Palette.Rgb(0x1E1E24), Suit: false),
        "2004" => new Look(Palette.Rgb(0x4A8FE0), Palette.Hazard, Palette.Rgb(0xB5793E), Suit: false),
        _ => new Look(Palette.Rgb(0xF08A3C), Palette.White, Palette.Hair, Suit: false),
    };

    public static Node Build(string name, Look look)
    {
        var root = new Node(name) { Layer = Layers.Worker };
        root.With("Animator").Set("Controller", new AssetRef("Animators/Role"));
        root.With("BoxCollider").Set("Center", new Vector3(0, 0.85f, 0)).Set("Size", new Vector3(0.55f, 1.7f, 0.45f));
        var trousers = look.Suit ? look.Outfit : Palette.Shade(look.Outfit, 0.8f);

        foreach (var (limb, side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = root.Add(limb, new Vector3(side * 0.12f, 0.82f, 0));
            leg.Box("Thigh", new Vector3(0, -0.36f, 0), new Vector3(0.17f, 0.72f, 0.2f), trousers);
            leg.Box("Boot", new Vector3(0, -0.76f, 0.04f), new Vector3(0.19f, 0.13f, 0.3f), Palette.Boots);
        }
        root.Box("Hips", new Vector3(0, 0.86f, 0), new Vector3(0.44f, 0.16f, 0.26f), trousers);
        root.Box("Torso", new Vector3(0, 1.16f, 0), new Vector3(0.46f, 0.5f, 0.28f), look.Outfit);
        if (look.Suit)
        {
            root.Box("Shirt", new Vector3(0, 1.24f, 0.142f), new Vector3(0.16f, 0.32f, 0.01f), Palette.White);
            root.Box("Tie", new Vector3(0, 1.2f, 0.15f), new Vector3(0.06f, 0.28f, 0.01f), look.Trim);
        }
        else
        {
            root.Box("Belt", new Vector3(0, 0.95f, 0), new Vector3(0.47f, 0.06f, 0.29f), Palette.Dark);
            root.Box("Badge", new Vector3(0.12f, 1.26f, 0.145f), new Vector3(0.1f, 0.08f, 0.01f), look.Trim);
        }
        foreach (var (limb, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = root.Add(limb, new Vector3(side * 0.3f, 1.36f, 0));
            arm.Box("Sleeve", new Vector3(0, -0.26f, 0), new Vector3(0.13f, 0.52f, 0.15f), look.Outfit);
            arm.Box("Hand", new Vector3(0, -0.56f, 0), new Vector3(0.11f, 0.11f, 0.12f), Palette.Skin);
        }
        root.Box("Neck", new Vector3(0, 1.45f, 0), new Vector3(0.14f, 0.08f, 0.14f), Palette.Skin);

        var head = root.Add("head", new Vector3(0, 1.6f, 0));
        head.Box("Face", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.28f), Palette.Skin);
        head.Box("Hair", new Vector3(0, 0.13f, -0.02f), new Vector3(0.32f, 0.1f, 0.31f), look.Hair);
        head.Box("HairBack", new Vector3(0, 0.02f, -0.13f), new Vector3(0.32f, 0.22f, 0.06f), look.Hair);
        head.Box("EyeL", new Vector3(-0.07f, 0.02f, 0.142f), new Vector3(0.04f, 0.05f, 0.01f), Palette.Dark);
        head.Box("EyeR", new Vector3(0.07f, 0.02f, 0.142f), new Vector3(0.04f, 0.05f, 0.01f), Palette.Dark);

        var helmet = root.Add("helmet", new Vector3(0, 1.6f, 0)).Inactive();
        helmet.Sphere("Shell", Vector3.Zero, new Vector3(0.46f, 0.46f, 0.46f), Palette.Helmet);
        helmet.Sphere("Visor", new Vector3(0, 0.01f, 0.1f), new Vector3(0.34f, 0.26f, 0.28f), Palette.Visor);
        helmet.Box("Collar", new Vector3(0, -0.2f, 0), new Vector3(0.36f, 0.08f, 0.32f), Palette.Steel);
        helmet.Box("Tank", new Vector3(0, -0.45f, -0.2f), new Vector3(0.3f, 0.4f, 0.14f), Palette.Steel);

        // The hand point: props carried in front of the chest.
        root.Add("Point001", new Vector3(0, 1.02f, 0.34f));
        return root;
    }
}
