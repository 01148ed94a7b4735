using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Meshes gathered into one vertex list in world space, each vertex carrying its mesh's colour, in arrays kept for the
/// next gathering. Filled, uploaded, then cleared.
/// </summary>
internal sealed class MergedGeometry
{
    /// <summary>The most vertices one merged mesh takes: its indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public float[] Positions = new float[3 * 1024];
    public float[] Normals = new float[3 * 1024];
    public float[] TexCoords = new float[2 * 1024];
    public byte[] Colors = new byte[4 * 1024];
    public ushort[] Indices = new ushort[3 * 1024];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Bounds Bounds { get; private set; }

    public bool IsEmpty => VertexCount == 0;

    /// <summary>Whether a mesh of <paramref name="vertices"/> more still fits the index range.</summary>
    public bool Fits(int vertices) => VertexCount + vertices <= MaxVertices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Bounds = default;
    }

    /// <summary>
    /// Adds a mesh drawn with a row-vector world matrix and a colour. A mirroring matrix turns the triangles inside
    /// out, so their winding is reversed to keep them facing the way they face when drawn on their own.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 world, Color color)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        Grow(VertexCount + vertices.Length, IndexCount + triangles.Length);
        // Normals go through the inverse transpose, so a scaled box keeps its faces' normals square to them.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var (r, g, b, a) = color.ToBytes();
        var first = VertexCount;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], world);
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            var v = first + i;
            Positions[v * 3] = p.X;
            Positions[v * 3 + 1] = p.Y;
            Positions[v * 3 + 2] = p.Z;
            Normals[v * 3] = n.X;
            Normals[v * 3 + 1] = n.Y;
            Normals[v * 3 + 2] = n.Z;
            // Texture rows run bottom first in the host, top first on the device.
            TexCoords[v * 2] = t.X;
            TexCoords[v * 2 + 1] = 1f - t.Y;
            Colors[v * 4] = r;
            Colors[v * 4 + 1] = g;
            Colors[v * 4 + 2] = b;
            Colors[v * 4 + 3] = a;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var mirrored = world.GetDeterminant() < 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var k = IndexCount + i;
            Indices[k] = (ushort)(first + triangles[i]);
            Indices[k + 1] = (ushort)(first + (mirrored ? triangles[i + 2] : triangles[i + 1]));
            Indices[k + 2] = (ushort)(first + (mirrored ? triangles[i + 1] : triangles[i + 2]));
        }
        var added = Bounds.MinMax(min, max);
        Bounds = VertexCount == 0 ? added : Bounds.Encapsulate(added);
        VertexCount += vertices.Length;
        IndexCount += triangles.Length;
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices * 3 > Positions.Length)
        {
            var size = Math.Max(vertices, Positions.Length / 3 * 2);
            Array.Resize(ref Positions, size * 3);
            Array.Resize(ref Normals, size * 3);
            Array.Resize(ref TexCoords, size * 2);
            Array.Resize(ref Colors, size * 4);
        }
        if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
    }
}
