using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.Models;

/// <summary>
/// Scene furniture that is always there (not equipment): each a blueprint with its origin on the floor at the middle
/// of its footprint and its user side towards +z. The scene places instances of them.
/// </summary>
public static class Furniture
{
    public const string Folder = "Entities/Scene1/Furniture/";

    /// <summary>Height of the lower and upper mattress tops of a bunk.</summary>
    public const float LowTop = 0.48f, HighTop = 1.67f;

    /// <summary>A bunk bed, its length along x (pillows at +x), a ladder at its -x end.</summary>
    public static Node BunkBed(Color blanket)
    {
        var root = new Node("BunkBed");
        const float l = 1.85f, w = 0.92f;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            root.Block($"Post{x}{z}", new Vector3(x * (l / 2 - 0.04f), 0, z * (w / 2 - 0.04f)), new Vector3(0.08f, 2.05f, 0.08f), Palette.SteelDark);
        foreach (var (name, top) in new[] { ("Low", LowTop), ("High", HighTop) })
        {
            root.Box(name + "Frame", new Vector3(0, top - 0.16f, 0), new Vector3(l, 0.12f, w), Palette.SteelDark);
            root.Box(name + "Mattress", new Vector3(0, top - 0.05f, 0), new Vector3(l - 0.1f, 0.1f, w - 0.1f), Palette.Mattress);
            root.Box(name + "Blanket", new Vector3(-0.22f, top - 0.02f, 0), new Vector3(l * 0.62f, 0.08f, w - 0.06f), blanket);
            root.Box(name + "Pillow", new Vector3(l / 2 - 0.25f, top + 0.04f, 0), new Vector3(0.3f, 0.1f, w - 0.3f), Palette.White);
        }
        root.Box("Rail", new Vector3(0.25f, HighTop + 0.18f, -w / 2 + 0.04f), new Vector3(l * 0.55f, 0.06f, 0.05f), Palette.SteelDark);
        for (var i = 0; i < 4; i++)
            root.Box($"Rung{i}", new Vector3(-l / 2 - 0.03f, 0.35f + i * 0.36f, 0), new Vector3(0.05f, 0.05f, 0.4f), Palette.Steel);
        return root;
    }

    /// <summary>A studio lamp on a tripod.</summary>
    public static Node StudioLight()
    {
        var root = new Node("StudioLight");
        for (var i = 0; i < 3; i++)
        {
            var a = i * 120f;
            var dir = new Vector3(MathF.Sin(a * MathF.PI / 180), 0, MathF.Cos(a * MathF.PI / 180));
            root.Rod($"Leg{i}", dir * 0.22f + new Vector3(0, 0.6f, 0), 0.05f, 1.25f, Palette.Dark, new Vector3(-20 * dir.Z, 0, 20 * dir.X));
        }
        root.Cylinder("Mast", new Vector3(0, 1.1f, 0), 0.05f, 0.6f, Palette.Dark);
        root.Box("Lamp", new Vector3(0, 1.85f, -0.05f), new Vector3(0.5f, 0.4f, 0.35f), Palette.Dark, new Vector3(25, 0, 0));
        root.Box("Lens", new Vector3(0, 1.8f, -0.24f), new Vector3(0.4f, 0.3f, 0.04f), Palette.Gold, new Vector3(25, 0, 0));
        return root;
    }

    /// <summary>A potted shrub.</summary>
    public static Node PottedPlant()
    {
        var root = new Node("PottedPlant");
        root.Cylinder("Pot", Vector3.Zero, 0.45f, 0.4f, Palette.WoodDark);
        root.Sphere("Leaves", new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.75f, 0.7f), Palette.Green);
        root.Sphere("LeavesTop", new Vector3(0.08f, 1.05f, 0.05f), new Vector3(0.45f, 0.45f, 0.45f), Palette.GreenDark);
        return root;
    }

    /// <summary>A two-seat sofa facing +z.</summary>
    public static Node Sofa(Color cloth)
    {
        var root = new Node("Sofa");
        root.Block("Seat", Vector3.Zero, new Vector3(1.6f, 0.42f, 0.75f), cloth);
        root.Block("Back", new Vector3(0, 0, -0.3f), new Vector3(1.6f, 0.85f, 0.18f), cloth);
        root.Block("ArmL", new Vector3(-0.8f, 0, 0), new Vector3(0.16f, 0.58f, 0.75f), cloth);
        root.Block("ArmR", new Vector3(0.8f, 0, 0), new Vector3(0.16f, 0.58f, 0.75f), cloth);
        return root;
    }

    /// <summary>A flat rug.</summary>
    public static Node Rug(Color color, Vector2 size)
    {
        var root = new Node("Rug");
        root.Box("Cloth", new Vector3(0, 0.01f, 0), new Vector3(size.X, 0.02f, size.Y), color);
        root.Box("Border", new Vector3(0, 0.005f, 0), new Vector3(size.X + 0.12f, 0.01f, size.Y + 0.12f), Palette.Shade(color, 0.85f));
        return root;
    }

    /// <summary>A stack of crates on a pallet, where carriers put their products down.</summary>
    public static Node CratePallet()
    {
        var root = new Node("CratePallet");
        root.Block("Pallet", Vector3.Zero, new Vector3(1.1f, 0.14f, 1.1f), Palette.WoodDark);
        root.Block("CrateA", new Vector3(-0.25f, 0.14f, -0.2f), new Vector3(0.5f, 0.42f, 0.5f), Palette.Wood);
        root.Block("CrateB", new Vector3(0.27f, 0.14f, 0.2f), new Vector3(0.48f, 0.42f, 0.48f), Palette.Wood, new Vector3(0, 12, 0));
        root.Block("CrateC", new Vector3(-0.05f, 0.56f, 0f), new Vector3(0.46f, 0.38f, 0.46f), Palette.Wood, new Vector3(0, -8, 0));
        return root;
    }

    /// <summary>An oil tank on legs, where oil carriers empty their cans.</summary>
    public static Node OilTank()
    {
        var root = new Node("OilTank");
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            root.Block($"Leg{x}{z}", new Vector3(x * 0.45f, 0, z * 0.3f), new Vector3(0.08f, 0.5f, 0.08f), Palette.SteelDark);
        root.Rod("Tank", new Vector3(0, 0.9f, 0), 0.85f, 1.4f, Palette.Orange, new Vector3(0, 0, 90));
        root.Box("Band", new Vector3(0, 0.9f, 0), new Vector3(0.12f, 0.9f, 0.9f), Palette.Dark);
        root.Cylinder("Funnel", new Vector3(0.35f, 1.28f, 0), 0.28f, 0.22f, Palette.Dark);
        return root;
    }

    /// <summary>A pumpjack: a walking beam on a frame with a horse head over the well, turned so its valve faces -x.</summary>
    public static Node Pumpjack()
    {
        var root = new Node("Pumpjack");
        root.Block("Base", Vector3.Zero, new Vector3(2.2f, 0.2f, 0.8f), Palette.SteelDark);
        root.Block("SamsonA", new Vector3(0.1f, 0.2f, -0.25f), new Vector3(0.12f, 1.3f, 0.12f), Palette.Orange, new Vector3(0, 0, 8));
        root.Block("SamsonB", new Vector3(0.1f, 0.2f, 0.25f), new Vector3(0.12f, 1.3f, 0.12f), Palette.Orange, new Vector3(0, 0, 8));
        root.Box("Beam", new Vector3(0f, 1.6f, 0), new Vector3(2.0f, 0.18f, 0.2f), Palette.Orange, new Vector3(0, 0, -6));
        root.Box("Head", new Vector3(-1.0f, 1.45f, 0), new Vector3(0.25f, 0.7f, 0.3f), Palette.Dark, new Vector3(0, 0, -6));
        root.Block("Crank", new Vector3(0.85f, 0.2f, 0), new Vector3(0.5f, 0.55f, 0.4f), Palette.Dark);
        root.Block("Well", new Vector3(-1.0f, 0, 0), new Vector3(0.22f, 0.6f, 0.22f), Palette.Steel);
        root.Cylinder("Valve", new Vector3(-1.0f, 0.55f, 0.2f), 0.2f, 0.06f, Palette.Red);
        return root;
    }

    /// <summary>A bench to wait on.</summary>
    public static Node Bench()
    {
        var root = new Node("Bench");
        root.Block("Seat", new Vector3(0, 0.38f, 0), new Vector3(1.5f, 0.08f, 0.45f), Palette.Wood);
        root.Block("LegA", new Vector3(-0.62f, 0, 0), new Vector3(0.08f, 0.38f, 0.4f), Palette.SteelDark);
        root.Block("LegB", new Vector3(0.62f, 0, 0), new Vector3(0.08f, 0.38f, 0.4f), Palette.SteelDark);
        return root;
    }
}
