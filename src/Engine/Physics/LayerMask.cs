using Engine.Core;
using Engine.Resources;

namespace Engine.Physics;

/// <summary>The project's layer names by index, as content ships them in "LayerSettings" (an index may be unnamed).</summary>
public sealed class LayerSettings
{
    public List<string> Names = [];
}

/// <summary>
/// Layer names and bit masks. Layers 0 to 31 carry names from the shipped "LayerSettings" asset, over the host's own
/// defaults ("Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5); bit n of a mask stands for layer n.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    private static readonly object Gate = new();
    private static string[]? names;

    static LayerMask() => Host.RegisterProcessReset(() =>
    {
        lock (Gate) names = null;
    });

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        var all = Names();
        for (var i = 0; i < LayerCount; i++)
            if (all[i].Length > 0 && all[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or the empty text for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names()[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer at run time (tools and tests); the empty text clears the name.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer));
        var all = Names();
        lock (Gate) all[layer] = name ?? string.Empty;
    }

    private static string[] Names()
    {
        lock (Gate)
        {
            if (names is not null) return names;
            var n = new string[LayerCount];
            Array.Fill(n, string.Empty);
            n[0] = "Default";
            n[1] = "TransparentFX";
            n[2] = "Ignore Raycast";
            n[4] = "Water";
            n[5] = "UI";
            var shipped = ResourceStore.Load<LayerSettings>("LayerSettings");
            if (shipped is not null)
                for (var i = 0; i < Math.Min(shipped.Names.Count, LayerCount); i++)
                    if (!string.IsNullOrEmpty(shipped.Names[i])) n[i] = shipped.Names[i];
            return names = n;
        }
    }
}
