using Engine.Blueprints;
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Sets its root canvas's scale factor from the screen size: a constant factor, or the reference resolution matched to
/// the screen by width, by height or a blend of the two (<see cref="MatchWidthOrHeight"/>: 0 width, 1 height). The host
/// re-evaluates it every layout pass, so a resized window takes effect in the next frame.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField]
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    [SerializeField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in constant pixel size mode.</summary>
    [SerializeField]
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
        var rw = ReferenceResolution.X;
        var rh = ReferenceResolution.Y;
        if (rw <= 0 || rh <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // Blending in log space keeps the factor symmetric: doubling the width weighs as much as halving it.
        var logW = MathF.Log2(screen.X / rw);
        var logH = MathF.Log2(screen.Y / rh);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
