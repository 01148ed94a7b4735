using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Fits a panel's rectangle below the top of the screen's safe area: it fills its parent's width, keeps its bottom on
/// the parent's bottom and moves its top down to the safe area's top. A few phone models report no cut-out but have one,
/// and get a fixed 100-pixel inset at both ends of the long side instead. A desktop window is all safe area.
/// </summary>
public sealed class RectFit : Behaviour
{
    /// <summary>Models with a cut-out their safe area does not report; matched as case-sensitive parts of the model name.</summary>
    public static readonly IReadOnlyList<string> mModelName =
    [
        "EML-AL00", "EML-L09", "EML-L29", "EML-TL00", "Pixel 3 XL", "ONEPLUS A6013", "HUAWEI LYA-L0C", "HUAWEI LYA-L29",
        "NOH-AN00", "OCE-AN10", "NOH-NX9", "NOH-AN00", "NOH-AN01", "COL-AL00", "COL-AL10", "COL-L29", "COL-TL10",
        "HRY-AL00", "HRY-AL00a",
    ];

    private const float ModelInset = 100f;

#pragma warning disable CA1051 // Blueprint settings and the last fit, named as the blueprints name them.
    public RectTransform? rectTransform;

    /// <summary>The parent's rectangle when the panel was last fitted.</summary>
    public Rect mBase;

    public bool AutoInit;
#pragma warning restore CA1051

    protected override void Start()
    {
        if (AutoInit) SetRect();
    }

    public void SetRect()
    {
        var screen = Screen.State;
        SetRect(GetSafeArea(), screen.Width, screen.Height);
    }

    /// <summary>The fit for a safe area (pixels) on a screen of the given size.</summary>
    public void SetRect(Rect safe, int screenWidth, int screenHeight)
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform is null || screenHeight <= 0) return;
        mBase = rectTransform.ParentRect?.Rect ?? default;
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        var top = safe.Height + safe.Y;
        rectTransform.Pivot = new Vector2(0.5f, top > 0 ? screenHeight / 2 / top : 0.5f);
        rectTransform.LocalPosition = Vector3.Zero;
        rectTransform.SizeDelta = new Vector2(0, (top - screenHeight) * (mBase.Height / screenHeight));
    }

    public static Rect GetSafeArea() => GetSafeArea(Screen.SafeArea, Screen.Width, Screen.Height, DeviceInfo.DeviceModel);

    /// <summary>The safe area, with the fixed inset at both ends of the long side on a listed model.</summary>
    public static Rect GetSafeArea(Rect safe, int screenWidth, int screenHeight, string deviceModel)
    {
        if (!NeedReSet(deviceModel)) return safe;
        return screenWidth > screenHeight
            ? new Rect(ModelInset, safe.Y, safe.Width - 2 * ModelInset, safe.Height)
            : new Rect(safe.X, ModelInset, safe.Width, safe.Height - 2 * ModelInset);
    }

    public static bool NeedReSet() => NeedReSet(DeviceInfo.DeviceModel);

    public static bool NeedReSet(string deviceModel)
    {
        foreach (var name in mModelName)
            if (deviceModel.Contains(name, StringComparison.Ordinal)) return true;
        Log.Info("非特殊机型：" + deviceModel);
        return false;
    }

    /// <summary>Moves the pivot without moving the rectangle.</summary>
    public static void SetPivot(RectTransform? rectTransform, Vector2 pivot)
    {
        if (rectTransform == null) return;
        var size = rectTransform.Rect.Size;
        var delta = rectTransform.Pivot - pivot;
        rectTransform.Pivot = pivot;
        rectTransform.LocalPosition -= new Vector3(size * delta, 0f);
    }
}
