using Engine.Mathematics;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Opaque meshes that have stood still merged into a few meshes: one group per layer, look (texture, shading, grey)
/// and square of the ground, each drawn in one call or a few. The colour moves into the vertices, so meshes of many
/// colours share a group. A group is merged again only when a member joins or leaves, never per frame.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the ground squares that groups are cut into, in world units, so the view can leave groups out.</summary>
    public const float ChunkSize = 8f;

    private readonly Dictionary<BatchKey, StaticBatch> byKey = [];
    private readonly List<StaticBatch> batches = [];
    private readonly MergedGeometry geometry = new();

    public IReadOnlyList<StaticBatch> All => batches;

    /// <summary>Meshes merged again since the window opened (for benchmarks and tests).</summary>
    public int Rebuilds { get; private set; }

    public void Add(DrawItem item, Bounds worldBounds)
    {
        var material = item.Material!;
        var key = new BatchKey(item.Layer, material.MainTexture as Texture2D, material.Shading, material.Grey,
            (int)MathF.Floor(worldBounds.Center.X / ChunkSize), (int)MathF.Floor(worldBounds.Center.Z / ChunkSize));
        if (!byKey.TryGetValue(key, out var batch))
        {
            byKey[key] = batch = new StaticBatch(key);
            batches.Add(batch);
        }
        batch.Members.Add(item);
        batch.Dirty = true;
        item.Batch = batch;
    }

    public static void Remove(DrawItem item)
    {
        if (item.Batch is not { } batch) return;
        batch.Members.Remove(item);
        batch.Dirty = true;
        item.Batch = null;
    }

    /// <summary>Merges the groups whose members changed.</summary>
    public void Rebuild()
    {
        foreach (var batch in batches)
        {
            if (!batch.Dirty) continue;
            batch.Dirty = false;
            Rebuilds++;
            batch.Unload();
            var bounds = default(Bounds);
            geometry.Clear();
            foreach (var item in batch.Members)
            {
                var mesh = item.Mesh!;
                if (!geometry.Fits(mesh.Vertices.Length)) Flush(batch, ref bounds);
                geometry.Add(mesh, item.Transform.LocalToWorldMatrix, item.Material!.Color);
            }
            Flush(batch, ref bounds);
            batch.Bounds = bounds;
        }
    }

    public void Dispose()
    {
        foreach (var b in batches) b.Unload();
        batches.Clear();
        byKey.Clear();
    }

    private void Flush(StaticBatch batch, ref Bounds bounds)
    {
        if (geometry.IsEmpty) return;
        batch.Meshes.Add(GpuResources.UploadMerged(geometry));
        bounds = batch.Meshes.Count == 1 ? geometry.Bounds : bounds.Encapsulate(geometry.Bounds);
        geometry.Clear();
    }
}

internal readonly record struct BatchKey(int Layer, Texture2D? Texture, MaterialShading Shading, bool Grey, int ChunkX, int ChunkZ);

/// <summary>One group of merged meshes: its members, the meshes made from them and the box round them.</summary>
internal sealed class StaticBatch(BatchKey key)
{
    public BatchKey Key { get; } = key;

    public List<DrawItem> Members { get; } = [];

    public List<Rl.Mesh> Meshes { get; } = [];

    public Bounds Bounds { get; set; }

    public bool Dirty { get; set; }

    public void Unload()
    {
        foreach (var m in Meshes) RlApi.UnloadMesh(m);
        Meshes.Clear();
    }
}
