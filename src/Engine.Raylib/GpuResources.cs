using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A mesh on the device and the box round its vertices as uploaded.</summary>
internal readonly record struct GpuMesh(Rl.Mesh Mesh, Bounds Bounds);

/// <summary>
/// The device copies of the host's assets: uploaded on first use, uploaded again when an asset's version moves, and
/// freed once the asset is destroyed or the window closes.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, (GpuMesh Gpu, int Version)> meshes = [];
    private readonly Dictionary<SkinnedMeshRenderer, (GpuMesh Gpu, int Version)> deformed = [];
    private readonly Dictionary<Texture2D, (Rl.Texture2D Gpu, int Version)> textures = [];
    private readonly Dictionary<RenderTexture, (Rl.RenderTexture2D Gpu, int Version)> targets = [];
    private readonly List<EngineObject> gone = [];

    internal GpuMesh MeshFor(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Gpu;
        if (meshes.ContainsKey(mesh)) RlApi.UnloadMesh(e.Gpu.Mesh);
        var gpu = new GpuMesh(Upload(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Triangles), BoundsOf(mesh.Vertices));
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    internal GpuMesh MeshFor(SkinnedMeshRenderer r)
    {
        var mesh = r.SharedMesh!;
        var version = r.ShapeVersion;
        if (deformed.TryGetValue(r, out var e))
        {
            if (e.Version == version) return e.Gpu;
            RlApi.UnloadMesh(e.Gpu.Mesh);
        }
        var vertices = r.GetDeformedVertices();
        var gpu = new GpuMesh(Upload(vertices, mesh.Normals, mesh.Uv, mesh.Triangles), BoundsOf(vertices));
        deformed[r] = (gpu, version);
        return gpu;
    }

    /// <summary>The device texture of a texture (render textures give their colour buffer; none gives plain white).</summary>
    public Rl.Texture2D TextureFor(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture { IsDestroyed: false } rt:
                return TargetFor(rt).Texture;
            case Texture2D { IsDestroyed: false } t:
                if (textures.TryGetValue(t, out var e) && e.Version == t.Version) return e.Gpu;
                if (textures.ContainsKey(t)) RlApi.UnloadTexture(e.Gpu);
                Rl.Texture2D gpu;
                var pixels = t.Image.RowsTopFirst();
                fixed (byte* p = pixels)
                {
                    var img = new Rl.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                    gpu = RlApi.LoadTextureFromImage(img);
                }
                RlApi.SetTextureFilter(gpu, t.FilterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
                RlApi.SetTextureWrap(gpu, t.WrapMode == TextureWrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
                textures[t] = (gpu, t.Version);
                return gpu;
            default:
                return new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    /// <summary>Device render texture of a render texture, made again after a resize.</summary>
    public Rl.RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var e) && e.Version == rt.Version) return e.Gpu;
        if (targets.ContainsKey(rt)) RlApi.UnloadRenderTexture(e.Gpu);
        var gpu = RlApi.LoadRenderTexture(rt.Width, rt.Height);
        RlApi.SetTextureFilter(gpu.Texture, rt.FilterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        targets[rt] = (gpu, rt.Version);
        return gpu;
    }

    /// <summary>Frees the device copies of destroyed assets and renderers.</summary>
    public void Sweep()
    {
        Sweep(meshes, static v => RlApi.UnloadMesh(v.Gpu.Mesh));
        Sweep(deformed, static v => RlApi.UnloadMesh(v.Gpu.Mesh));
        Sweep(textures, static v => RlApi.UnloadTexture(v.Gpu));
        Sweep(targets, static v => RlApi.UnloadRenderTexture(v.Gpu));
    }

    private void Sweep<TKey, TValue>(Dictionary<TKey, TValue> of, Action<TValue> unload) where TKey : EngineObject
    {
        // Runs every frame, so what is gone is gathered into a kept list: a frame with nothing gone allocates nothing.
        gone.Clear();
        foreach (var (k, v) in of)
        {
            if (!k.IsDestroyed) continue;
            unload(v);
            gone.Add(k);
        }
        foreach (var k in gone) of.Remove((TKey)k);
    }

    public void Dispose()
    {
        foreach (var v in meshes.Values) RlApi.UnloadMesh(v.Gpu.Mesh);
        foreach (var v in deformed.Values) RlApi.UnloadMesh(v.Gpu.Mesh);
        foreach (var v in textures.Values) RlApi.UnloadTexture(v.Gpu);
        foreach (var v in targets.Values) RlApi.UnloadRenderTexture(v.Gpu);
        meshes.Clear();
        deformed.Clear();
        textures.Clear();
        targets.Clear();
    }

    /// <summary>
    /// Uploads merged geometry already in world space, its colour in each vertex; indices are 16-bit, so the caller
    /// keeps a merged mesh within 65 535 vertices.
    /// </summary>
    internal static Rl.Mesh UploadMerged(MergedGeometry g)
    {
        var count = g.VertexCount;
        var mesh = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = g.IndexCount / 3,
            Vertices = (float*)RlApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)RlApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)RlApi.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)RlApi.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)RlApi.MemAlloc((uint)(g.IndexCount * sizeof(ushort))),
        };
        g.Positions.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Vertices, count * 3));
        g.Normals.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Normals, count * 3));
        g.TexCoords.AsSpan(0, count * 2).CopyTo(new Span<float>(mesh.TexCoords, count * 2));
        g.Colors.AsSpan(0, count * 4).CopyTo(new Span<byte>(mesh.Colors, count * 4));
        g.Indices.AsSpan(0, g.IndexCount).CopyTo(new Span<ushort>(mesh.Indices, g.IndexCount));
        RlApi.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A mesh's own box, or the box round its vertices when it was never worked out.</summary>
    internal static Bounds LocalBounds(Mesh mesh) =>
        mesh.Bounds.Extents == Vector3.Zero && mesh.Vertices.Length > 1 ? BoundsOf(mesh.Vertices) : mesh.Bounds;

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.MinMax(min, max);
    }

    private static Rl.Mesh Upload(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        // Index buffers hold 16-bit indices; larger meshes are sent as plain triangle lists.
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length;
        var mesh = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)RlApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)RlApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)RlApi.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : triangles[i];
            var v = vertices[src];
            var n = src < normals.Length ? normals[src] : Vector3.UnitY;
            var t = src < uv.Length ? uv[src] : Vector2.Zero;
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            // Texture rows run bottom first in the host, top first on the device.
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)RlApi.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (var i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        }
        RlApi.UploadMesh(ref mesh, false);
        return mesh;
    }
}
