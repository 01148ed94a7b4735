using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// Opaque meshes that move (people, posed models) drawn by copies: every mesh a frame shows many times (the built-in
/// shapes the models are made of) goes out once per look with the world matrix and colour of each copy, instead of
/// one draw call per renderer. Each mesh gets a vertex array of its own here, beside its own copy-data buffer, so
/// the library's meshes are left as they are.
/// </summary>
internal sealed unsafe class InstancedMeshes : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int MatrixBytes = 64;
    private const int Stride = MatrixBytes + 4;

    private readonly LitProgram program;
    private readonly int locMvp, locDiffuse, locTexture, locPosition, locTexCoord, locNormal, locTransform, locColor;
    private readonly Dictionary<Mesh, MeshArrays> arrays = [];
    private readonly Dictionary<GroupKey, Group> groups = [];
    private readonly List<Group> used = [];
    private readonly List<Mesh> gone = [];

    public InstancedMeshes()
    {
        program = new LitProgram(LitShader.InstancedVertex, LitShader.Fragment);
        var shader = program.Shader;
        locMvp = RlApi.GetShaderLocation(shader, "mvp");
        locDiffuse = RlApi.GetShaderLocation(shader, "colDiffuse");
        locTexture = RlApi.GetShaderLocation(shader, "texture0");
        locPosition = RlApi.GetShaderLocationAttrib(shader, "vertexPosition");
        locTexCoord = RlApi.GetShaderLocationAttrib(shader, "vertexTexCoord");
        locNormal = RlApi.GetShaderLocationAttrib(shader, "vertexNormal");
        locTransform = RlApi.GetShaderLocationAttrib(shader, "instanceTransform");
        locColor = RlApi.GetShaderLocationAttrib(shader, "instanceColor");
    }

    public LitProgram Program => program;

    /// <summary>Whether a mesh can be drawn by copies: 16-bit indices reach all its vertices.</summary>
    public static bool Takes(Mesh mesh) => mesh.Vertices.Length is > 0 and <= ushort.MaxValue + 1 && mesh.Triangles.Length > 0;

    /// <summary>Queues one copy of a mesh with its look and world matrix (row vectors, as the host keeps them).</summary>
    public void Add(Mesh mesh, Material material, in Matrix4x4 world, bool mirrored)
    {
        var key = new GroupKey(mesh, material.MainTexture, material.Shading, material.Grey, mirrored);
        if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group(key);
        if (group.Count == 0) used.Add(group);
        group.Append(world, material.Color);
    }

    /// <summary>Draws every queued copy with the view and projection given (in the library's layout); the number of draw calls.</summary>
    public int Flush(GpuResources gpu, Matrix4x4 viewProjection)
    {
        if (used.Count == 0) return 0;
        var calls = 0;
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(locMvp, viewProjection);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locDiffuse, &white, (int)Rl.ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locTexture, &slot, (int)Rl.ShaderUniformDataType.Int, 1);
        foreach (var group in used)
        {
            var key = group.Key;
            var mesh = Arrays(key.Mesh);
            mesh.Reserve(group.Count, this);
            program.SetShading(key.Shading == MaterialShading.Lit, key.Grey);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(gpu.TextureFor(key.Texture).Id);
            // A mirroring matrix turns the faces inside out: the other side is culled for those copies.
            if (key.Mirrored) Rlgl.SetCullFace(1);
            Rlgl.EnableVertexArray(mesh.Vao);
            fixed (byte* data = group.Data) Rlgl.UpdateVertexBuffer(mesh.InstanceBuffer, data, group.Count * Stride, 0);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, group.Count);
            Rlgl.DisableVertexArray();
            if (key.Mirrored) Rlgl.SetCullFace(0);
            group.Count = 0;
            calls++;
        }
        used.Clear();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return calls;
    }

    /// <summary>Frees the arrays of destroyed meshes.</summary>
    public void Sweep()
    {
        gone.Clear();
        foreach (var (mesh, a) in arrays)
        {
            if (!mesh.IsDestroyed) continue;
            a.Unload();
            gone.Add(mesh);
        }
        foreach (var m in gone)
        {
            arrays.Remove(m);
            foreach (var key in groups.Keys.Where(k => ReferenceEquals(k.Mesh, m)).ToList()) groups.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var a in arrays.Values) a.Unload();
        arrays.Clear();
        program.Dispose();
    }

    private MeshArrays Arrays(Mesh mesh)
    {
        if (arrays.TryGetValue(mesh, out var a) && a.Version == mesh.Version) return a;
        a?.Unload();
        return arrays[mesh] = new MeshArrays(mesh, this);
    }

    private readonly record struct GroupKey(Mesh Mesh, Texture? Texture, MaterialShading Shading, bool Grey, bool Mirrored);

    /// <summary>The copies of one mesh and look queued this frame, as the bytes the copy buffer takes.</summary>
    private sealed class Group(GroupKey key)
    {
        public GroupKey Key { get; } = key;

        public byte[] Data { get; private set; } = new byte[Stride * 16];

        public int Count { get; set; }

        public void Append(in Matrix4x4 world, Color color)
        {
            if ((Count + 1) * Stride > Data.Length)
            {
                var bigger = new byte[Data.Length * 2];
                Data.AsSpan().CopyTo(bigger);
                Data = bigger;
            }
            // The host's row-vector matrix laid out row by row is the shader's column-vector matrix column by column.
            var at = Data.AsSpan(Count * Stride, Stride);
            MemoryMarshal.Write(at, in world);
            var (r, g, b, a) = color.ToBytes();
            at[MatrixBytes] = r;
            at[MatrixBytes + 1] = g;
            at[MatrixBytes + 2] = b;
            at[MatrixBytes + 3] = a;
            Count++;
        }
    }

    /// <summary>A mesh's vertices, texture coordinates, normals and indices in a vertex array with a copy buffer beside them.</summary>
    private sealed class MeshArrays
    {
        private readonly uint position, texCoord, normal, indices;
        private int capacity;

        public MeshArrays(Mesh mesh, InstancedMeshes owner)
        {
            Version = mesh.Version;
            var count = mesh.Vertices.Length;
            var uv = new float[count * 2];
            var normals = new float[count * 3];
            for (var i = 0; i < count; i++)
            {
                var t = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
                // Texture rows run bottom first in the host, top first on the device.
                uv[i * 2] = t.X;
                uv[i * 2 + 1] = 1f - t.Y;
                var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                normals[i * 3] = n.X;
                normals[i * 3 + 1] = n.Y;
                normals[i * 3 + 2] = n.Z;
            }
            var index = new ushort[mesh.Triangles.Length];
            for (var i = 0; i < index.Length; i++) index[i] = (ushort)mesh.Triangles[i];
            IndexCount = index.Length;

            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            fixed (Vector3* p = mesh.Vertices) position = Rlgl.LoadVertexBuffer(p, count * 12, false);
            Attribute(owner.locPosition, 3, GlFloat, false, 0, 0);
            fixed (float* p = uv) texCoord = Rlgl.LoadVertexBuffer(p, uv.Length * 4, false);
            Attribute(owner.locTexCoord, 2, GlFloat, false, 0, 0);
            fixed (float* p = normals) normal = Rlgl.LoadVertexBuffer(p, normals.Length * 4, false);
            Attribute(owner.locNormal, 3, GlFloat, false, 0, 0);
            fixed (ushort* p = index) indices = Rlgl.LoadVertexBufferElement(p, index.Length * 2, false);
            Rlgl.DisableVertexArray();
        }

        public int Version { get; }

        public uint Vao { get; }

        public uint InstanceBuffer { get; private set; }

        public int IndexCount { get; }

        /// <summary>Makes room for a number of copies, binding a larger copy buffer to the array when needed.</summary>
        public void Reserve(int copies, InstancedMeshes owner)
        {
            if (copies <= capacity) return;
            capacity = Math.Max(copies, Math.Max(64, capacity * 2));
            Rlgl.EnableVertexArray(Vao);
            if (InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(InstanceBuffer);
            InstanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
            // A matrix attribute takes four locations, one per column.
            for (var c = 0; c < 4; c++)
            {
                Attribute(owner.locTransform + c, 4, GlFloat, false, Stride, c * 16);
                Rlgl.SetVertexAttributeDivisor((uint)(owner.locTransform + c), 1);
            }
            Attribute(owner.locColor, 4, GlUnsignedByte, true, Stride, MatrixBytes);
            Rlgl.SetVertexAttributeDivisor((uint)owner.locColor, 1);
            Rlgl.DisableVertexArray();
        }

        public void Unload()
        {
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(position);
            Rlgl.UnloadVertexBuffer(texCoord);
            Rlgl.UnloadVertexBuffer(normal);
            Rlgl.UnloadVertexBuffer(indices);
            if (InstanceBuffer != 0) Rlgl.UnloadVertexBuffer(InstanceBuffer);
        }

        private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
        {
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }
    }
}
