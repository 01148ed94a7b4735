using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>
/// What the drawing keeps of one renderer between frames: the lookups made on its entity and above it (found again
/// only when the host's structure changed), the state it was drawn with, and the static group it is merged into.
/// </summary>
internal sealed class DrawItem(Renderer renderer)
{
    public Renderer Renderer { get; private set; } = renderer;

    public Transform Transform => Renderer.Transform;

    public int SeenFrame { get; set; }

    // Found on and above the entity; kept until the host's structure version moves.
    public int StructureVersion { get; set; } = -1;
    public MeshFilter? Filter { get; set; }
    public bool UnderAnimator { get; set; }
    public bool UnderCanvas { get; set; }

    // The state of the last frame: a merged mesh stays right only while all of it stays the same.
    public Mesh? Mesh { get; set; }
    public int MeshVersion { get; set; }
    public Material? Material { get; set; }
    public int MaterialVersion { get; set; }
    public int TransformVersion { get; set; }
    public int Layer { get; set; }
    public int StillFrames { get; set; }

    public StaticBatch? Batch { get; set; }

    /// <summary>The matrix to draw with this frame (set for the meshes drawn on their own).</summary>
    public Matrix4x4 Matrix;

    /// <summary>Takes a renderer drawn from a list of its own (a canvas's models) as it stands now.</summary>
    public void Reset(Renderer r)
    {
        Renderer = r;
        Mesh = r is MeshRenderer m ? m.Mesh : null;
        Material = r.SharedMaterial ?? Material.Default;
        Layer = r.Entity.Layer;
        Matrix = AnimatorPose.DrawMatrix(r.Transform);
    }
}

/// <summary>
/// The renderers of the world sorted once a frame for the cameras: opaque meshes that stood still for a while go into
/// static groups (<see cref="StaticBatches"/>); the rest are drawn on their own, opaque ones first, then the
/// transparent ones, sprites and particles back to front, then the labels. A renderer leaves its group the frame
/// anything it is drawn with changes (mesh, material, transform, layer, being shown), so a merged mesh never shows a
/// stale picture.
/// </summary>
internal sealed class WorldScene : IDisposable
{
    /// <summary>Frames a mesh must stand unchanged before it is merged, so what moves now and then is not merged each time.</summary>
    public const int SettleFrames = 30;

    private readonly Host host;
    private readonly Dictionary<Renderer, DrawItem> items = [];
    private readonly List<DrawItem> order = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<Renderer> transparent = [];
    private readonly List<TextMesh> texts = [];
    private readonly Dictionary<Transform, (Matrix4x4 Matrix, Animator? Nearest)> poses = [];
    private int syncs;

    public WorldScene(Host host) => this.host = host;

    public StaticBatches Batches { get; } = new();

    /// <summary>Opaque meshes drawn on their own this frame, their matrices set.</summary>
    public IReadOnlyList<DrawItem> Opaque => opaque;

    /// <summary>Transparent meshes, sprites and particles this frame, in the world's order.</summary>
    public IReadOnlyList<Renderer> Transparent => transparent;

    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>Sorts the world's renderers as they stand now, for the cameras drawn next.</summary>
    public void Sync(RenderWorld world, bool merge = true)
    {
        // Counted per sort rather than per frame: a camera drawn on request in the middle of a frame sorts again.
        var frame = ++syncs;
        poses.Clear();
        opaque.Clear();
        transparent.Clear();
        texts.Clear();
        var structure = host.StructureVersion;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed) continue;
            if (!items.TryGetValue(r, out var item))
            {
                items[r] = item = new DrawItem(r);
                order.Add(item);
            }
            item.SeenFrame = frame;
            if (item.StructureVersion != structure) LookAround(item, structure);
            // Renderers inside a canvas are drawn by the canvas, in its order, not by the cameras.
            if (!r.Visible || (item.UnderCanvas && CanvasSystem.IsInsideCanvas(r)))
            {
                StaticBatches.Remove(item);
                item.StillFrames = 0;
                continue;
            }
            switch (r)
            {
                case TextMesh t:
                    texts.Add(t);
                    break;
                case MeshRenderer or SkinnedMeshRenderer:
                    SortMesh(item, merge);
                    break;
                default:
                    transparent.Add(r);
                    break;
            }
        }
        Forget(frame);
        Batches.Rebuild();
    }

    public void Dispose() => Batches.Dispose();

    private void SortMesh(DrawItem item, bool merge)
    {
        var r = item.Renderer;
        var mesh = r is SkinnedMeshRenderer s ? s.SharedMesh : item.Filter?.Mesh;
        if (mesh is null || mesh.IsDestroyed)
        {
            StaticBatches.Remove(item);
            item.StillFrames = 0;
            return;
        }
        var material = r.SharedMaterial ?? Material.Default;
        if (material.Transparent)
        {
            StaticBatches.Remove(item);
            transparent.Add(r);
            return;
        }
        var version = item.Transform.WorldVersion;
        var layer = r.Entity.Layer;
        var same = ReferenceEquals(item.Mesh, mesh) && item.MeshVersion == mesh.Version && ReferenceEquals(item.Material, material) &&
                   item.MaterialVersion == material.Version && item.TransformVersion == version && item.Layer == layer;
        item.Mesh = mesh;
        item.MeshVersion = mesh.Version;
        item.Material = material;
        item.MaterialVersion = material.Version;
        item.TransformVersion = version;
        item.Layer = layer;
        item.StillFrames = same ? item.StillFrames + 1 : 0;
        // Posed models, deforming meshes and pictures that are drawn anew each frame are never merged.
        var mergeable = merge && r is MeshRenderer && !item.UnderAnimator && material.MainTexture is not RenderTexture;
        if (item.Batch is not null)
        {
            if (same && mergeable) return;
            StaticBatches.Remove(item);
        }
        if (mergeable && item.StillFrames >= SettleFrames)
        {
            Batches.Add(item, WorldBounds(GpuResources.LocalBounds(mesh), item.Transform.LocalToWorldMatrix));
            return;
        }
        item.Matrix = item.UnderAnimator ? AnimatorPose.DrawMatrix(item.Transform, poses) : item.Transform.LocalToWorldMatrix;
        opaque.Add(item);
    }

    /// <summary>What lies on and above the renderer's entity: its mesh filter, an animator that may pose it, a canvas.</summary>
    private static void LookAround(DrawItem item, int structure)
    {
        item.StructureVersion = structure;
        var entity = item.Renderer.Entity;
        item.Filter = entity.GetComponent<MeshFilter>();
        item.UnderAnimator = entity.GetComponentInParent<Animator>() is not null;
        item.UnderCanvas = entity.GetComponentInParent<Canvas>() is not null;
    }

    /// <summary>Lets go of renderers the world no longer lists (disabled or destroyed), taking them out of their groups.</summary>
    private void Forget(int frame)
    {
        var kept = 0;
        for (var i = 0; i < order.Count; i++)
        {
            var item = order[i];
            if (item.SeenFrame == frame)
            {
                order[kept++] = item;
                continue;
            }
            StaticBatches.Remove(item);
            items.Remove(item.Renderer);
        }
        order.RemoveRange(kept, order.Count - kept);
    }

    /// <summary>The world box round a local box under a matrix: the box round its eight corners.</summary>
    public static Bounds WorldBounds(Bounds local, in Matrix4x4 m)
    {
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Each world axis spans the absolute matrix row sums times the extents.
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(centre, extents);
    }
}
