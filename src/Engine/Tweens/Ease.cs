/*
 * Selects the curve for a tween's progress; Unset, the zero value, means none was chosen, and
 * Tween.EffectiveEase then swaps in its caller's fallback, Linear for a Sequence.
 */
namespace Engine.Tweens;

/// <summary>The easing curves a tween can follow.</summary>
public enum Ease
{
    /// <summary>Uses <see cref="TweenEngine.DefaultEase"/>.</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
