/*
 * Compiles one vertex and fragment pair, looks up its uniform locations by name once, then writes
 * lights and shading flags through them. SetLights writes on every call, while SetShading compares
 * each flag with the last value sent. The graphics context must be open from construction through
 * Dispose, which unloads the shader.
 */
using System.Numerics;
using Engine.Mathematics;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One of the world's lit shaders with its uniform locations. The lights are sent once per camera; the shading
/// switches only when they change, since a shader keeps its uniforms between draws.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int locLightDirs, locLightColors, locLightCount, locAmbient, locLit, locGrey;
    /// <summary>
    /// -1 matches neither 0 nor 1, so the first SetShading call uploads both flags. These fields
    /// mirror the shader's state only while no other code writes the two uniforms.
    /// </summary>
    private int lit = -1;
    private int grey = -1;

    public LitProgram(string vertex, string fragment)
    {
        Shader = RlApi.LoadShaderFromMemory(vertex, fragment);
        locLightDirs = RlApi.GetShaderLocation(Shader, "lightDirs");
        locLightColors = RlApi.GetShaderLocation(Shader, "lightColors");
        locLightCount = RlApi.GetShaderLocation(Shader, "lightCount");
        locAmbient = RlApi.GetShaderLocation(Shader, "ambient");
        locLit = RlApi.GetShaderLocation(Shader, "lit");
        locGrey = RlApi.GetShaderLocation(Shader, "grey");
    }

    public Rl.Shader Shader { get; }

    /// <summary>
    /// Both arrays go up whole, so each span must hold 12 floats (4 lights of 3) even when count is
    /// 1; the fragment loop reads only the first count entries.
    /// </summary>
    public void SetLights(Span<float> directions, Span<float> colors, int count, Vector3 ambient)
    {
        RlApi.SetShaderValueV(Shader, locLightDirs, directions, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValueV(Shader, locLightColors, colors, Rl.ShaderUniformDataType.Vec3, LitShader.MaxLights);
        RlApi.SetShaderValue(Shader, locLightCount, count, Rl.ShaderUniformDataType.Int);
        RlApi.SetShaderValue(Shader, locAmbient, ambient, Rl.ShaderUniformDataType.Vec3);
    }

    public void SetShading(bool isLit, bool isGrey)
    {
        var l = isLit ? 1 : 0;
        if (l != lit)
        {
            RlApi.SetShaderValue(Shader, locLit, l, Rl.ShaderUniformDataType.Int);
            lit = l;
        }
        var g = isGrey ? 1 : 0;
        if (g != grey)
        {
            RlApi.SetShaderValue(Shader, locGrey, g, Rl.ShaderUniformDataType.Int);
            grey = g;
        }
    }

    public void Dispose() => RlApi.UnloadShader(Shader);
}
