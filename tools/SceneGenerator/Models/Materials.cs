using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.Models;

/// <summary>The shipped materials the scene names by path: the three looks of a studio's contract poster.</summary>
public static class Materials
{
    public const string Folder = "Materials/";

    /// <summary>No contract; a contract of work-place type 1; any other contract.</summary>
    private static readonly Color[] PosterColors = [Palette.Steel, Palette.Rgb(0xF2A65A), Palette.Rgb(0x5AB8C8)];

    public static string Poster(int index) => $"{Folder}RoomPoster{index}.mat";

    public static IEnumerable<(string Path, byte[] Bytes)> All()
    {
        for (var i = 0; i < PosterColors.Length; i++)
            yield return (Poster(i), System.Text.Encoding.UTF8.GetBytes($"{{\n  \"color\": \"{NodeJson.Hex(PosterColors[i])}\",\n  \"shading\": \"Unlit\"\n}}\n"));
    }
}
