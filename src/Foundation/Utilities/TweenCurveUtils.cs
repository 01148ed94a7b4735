using Engine.Animation;
using Engine.Core;
using Engine.Resources;

namespace Foundation.Utilities;

/// <summary>A named animation curve, shipped as "Resources/AnimationCurves/&lt;name&gt;.json" ({"curve": {"keys": [...]}}).</summary>
public sealed class CurveAsset
{
#pragma warning disable CA1051 // Content files set these fields by name.
    /// <summary>The resource's file name; set when the asset is loaded.</summary>
    public string name = string.Empty;

    public AnimationCurve curve = new();
#pragma warning restore CA1051
}

/// <summary>Named animation curves from the resources folder "AnimationCurves", loaded once and kept.</summary>
public static class TweenCurveUtils
{
    public const string Folder = "AnimationCurves";

    private static CurveAsset[]? _curveAssets;

    static TweenCurveUtils() => Host.RegisterProcessReset(() => _curveAssets = null);

    /// <summary>Every curve asset of the folder, ordered by path; loaded again while none was found.</summary>
    public static CurveAsset[] CurveAssets
    {
        get
        {
            if (_curveAssets.IsEmpty()) _curveAssets = Load();
            return _curveAssets!;
        }
    }

    /// <summary>The first asset of that name, or null.</summary>
    public static CurveAsset? Get(string name) => Array.Find(CurveAssets, a => a.name == name);

    /// <summary>The curve of the asset of that name, or null.</summary>
    public static AnimationCurve? GetCurve(string name) => Get(name)?.curve;

    private static CurveAsset[] Load()
    {
        var assets = new List<CurveAsset>();
        foreach (var file in ResourceStore.Files(Folder).Where(f => f.Extension == ".json"))
        {
            if (ResourceStore.Load<CurveAsset>(file.RelativePath) is not { } asset) continue;
            asset.name = Path.GetFileNameWithoutExtension(file.RelativePath);
            asset.curve ??= new AnimationCurve();
            assets.Add(asset);
        }
        return [.. assets];
    }
}
