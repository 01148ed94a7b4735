using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A blend shape: per-vertex offsets that a weight of 100 applies in full.</summary>
public sealed record BlendShape(string Name, Vector3[] DeltaVertices);

/// <summary>
/// Triangles over vertices with normals and texture coordinates, plus optional blend shapes. Set the arrays, then
/// call <see cref="RecalculateBounds"/> (and <see cref="RecalculateNormals"/> when there are no normals).
/// </summary>
public sealed class Mesh : Asset
{
    private readonly List<BlendShape> blendShapes = [];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private int[] triangles = [];

    public Mesh(string? name = null)
        : base(name ?? "Mesh")
    {
    }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value; Touch(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value; Touch(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value; Touch(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(value));
            triangles = value;
            Touch();
        }
    }

    public Bounds Bounds { get; private set; }

    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;

    public int BlendShapeCount => blendShapes.Count;

    public void AddBlendShape(string name, Vector3[] deltaVertices)
    {
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"The blend shape {name} has {deltaVertices.Length} offsets for {vertices.Length} vertices.", nameof(deltaVertices));
        blendShapes.Add(new BlendShape(name, deltaVertices));
        Touch();
    }

    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(b => b.Name == name);

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.MinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>
    /// The vertices with the blend shapes applied: weight w moves a shape's offsets by w / 100, limited to 0..1 (the
    /// weights themselves may be stored larger).
    /// </summary>
    public Vector3[] BlendedVertices(IReadOnlyList<float> weights)
    {
        var result = (Vector3[])vertices.Clone();
        for (var s = 0; s < blendShapes.Count && s < weights.Count; s++)
        {
            var k = Math.Clamp(weights[s] / 100f, 0f, 1f);
            if (k == 0) continue;
            var d = blendShapes[s].DeltaVertices;
            for (var i = 0; i < result.Length; i++) result[i] += d[i] * k;
        }
        return result;
    }

    /// <summary>Marks the data as changed after editing the arrays in place.</summary>
    public void MarkChanged() => Touch();
}
