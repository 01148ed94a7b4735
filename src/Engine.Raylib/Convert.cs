using System.Numerics;
using Rl = Raylib_cs;

namespace Engine.Raylib;

/// <summary>Conversions between the host's types and the library's.</summary>
internal static class Convert
{
    /// <summary>
    /// The host's matrices act on row vectors; the library's on column vectors, so every matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ToLibrary(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Rl.Color ToLibrary(Engine.Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    /// <summary>Maps z from 0..1 (the host's clip depth) to -1..1 (OpenGL's), for row vectors.</summary>
    public static readonly Matrix4x4 DepthToOpenGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);
}
