using System.Numerics;
using Engine.Core;
using Engine.Devices;

namespace Engine.UI;

/// <summary>
/// Fits its rectangle to the screen's safe area (the part free of notches and system bars): its anchors follow the safe
/// area as fractions of the screen, so it must sit directly under a root canvas that fills the screen. Re-evaluated
/// every frame before layout, so a rotation or resize takes effect at once.
/// </summary>
public sealed class SafeArea : Behaviour
{
    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Sets the anchors from the current safe area now.</summary>
    public void Apply()
    {
        if (Transform is not RectTransform rt) return;
        var screen = Screen.State;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var safe = screen.SafeArea;
        var size = new Vector2(screen.Width, screen.Height);
        var min = Vector2.Clamp(safe.Position / size, Vector2.Zero, Vector2.One);
        var max = Vector2.Clamp((safe.Position + safe.Size) / size, Vector2.Zero, Vector2.One);
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.SizeDelta != Vector2.Zero) rt.SizeDelta = Vector2.Zero;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}
