/*
 * Builds value tweens over a transform by handing Tweening.To a getter, a setter, an end value and
 * a duration. The closures read and write the live transform, so nothing is stored here. Setting
 * the transform as target lets TweenEngine find or kill the tween by that object, and drop it once
 * the transform is destroyed. Rotations go through one helper, which in Fast mode replaces the end
 * angles with the nearest equivalent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>How a rotation tween treats angles.</summary>
public enum RotateMode
{
    /// <summary>The short way round: each angle moves by at most 180 degrees.</summary>
    Fast,
    /// <summary>The angles as given: 0 to 720 spins twice.</summary>
    FastBeyond360,
}

/// <summary>Tweens of a transform's position, scale and rotation; the transform is the target of each.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position again on each write and replaces one axis, so tweens of the
    /// other axes can run at the same time without undoing each other.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweening.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweening.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweening.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweening.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweening.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweening.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweening.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Scales all three axes to the same value.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Rotates to world Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, () => t.EulerAngles, v => t.EulerAngles = v, endEuler, duration, mode);

    /// <summary>Rotates to local Euler angles in degrees.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration, mode);

    /// <summary>
    /// Takes accessors rather than a start angle, so world and local rotation share the same
    /// handling.
    /// </summary>
    private static Tweener<Vector3> Rotation(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, RotateMode mode)
    {
        var tween = Tweening.To(get, set, end, duration).SetTarget(t);
        // The end depends on the start value, which the lambda receives as an argument;
        // FastBeyond360 skips this and keeps full turns.
        if (mode == RotateMode.Fast) tween.AdjustEnd(static (start, endValue) => start + ShortWay(endValue - start));
        return tween;
    }

    /// <summary>
    /// Treats each axis on its own, so the path is short per Euler angle, not necessarily the
    /// shortest turn in space.
    /// </summary>
    private static Vector3 ShortWay(Vector3 delta) => new(Short(delta.X), Short(delta.Y), Short(delta.Z));

    private static float Short(float d)
    {
        d = MathUtil.Wrap(d);
        // From 350 to 10 the difference -340 wraps to 20, giving an end of 370; from 10 to 350 it
        // is 340, becomes -20, and the end is -10. Exactly 180 stays positive.
        return d > 180f ? d - 360f : d;
    }
}
