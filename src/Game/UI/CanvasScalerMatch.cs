using Engine.Core;
using Engine.Devices;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Makes the canvas scaler on its entity match the screen's height when the screen is wider than the reference, and its
/// width otherwise, so the reference layout always fits. A desktop window can be resized, so it is done again then.
/// </summary>
public sealed class CanvasScalerMatch : Behaviour
{
    protected override void Awake() => Apply();

    protected override void OnEnable() => Screen.State.Resized += OnResized;

    protected override void OnDisable()
    {
        if (Host.HasCurrent) Screen.State.Resized -= OnResized;
    }

    /// <summary>1 (match height) for a screen wider than the reference, else 0 (match width).</summary>
    public static float MatchFor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight)
    {
        if (screenHeight <= 0 || referenceHeight <= 0) return 0f;
        return screenWidth / screenHeight > referenceWidth / referenceHeight ? 1f : 0f;
    }

    private void OnResized(int width, int height) => Apply();

    private void Apply()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null) return;
        var reference = scaler.ReferenceResolution;
        scaler.MatchWidthOrHeight = MatchFor(Screen.Width, Screen.Height, reference.X, reference.Y);
    }
}
