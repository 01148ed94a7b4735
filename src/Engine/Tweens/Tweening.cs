using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>Makes, finds and kills tweens on the current host.</summary>
public static class Tweening
{
    private static TweenEngine Engine => TweenEngine.Of(Host.Current);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Float);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Double);

    public static Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Long);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMath.Color);

    /// <summary>A tween of any value type with its own arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Engine.Add(new Tweener<T>(getter, setter, endValue, duration, math));
    }

    /// <summary>A float that runs from one value to another and is only handed to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration);
    }

    public static Sequence Sequence() => Engine.Add(new Sequence());

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled unless told otherwise).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence();
        s.Delay = Math.Max(delay, 0f);
        s.IgnoreTimeScale = ignoreTimeScale;
        s.AppendCallback(callback);
        return s;
    }

    /// <summary>Kills the tweens with this id or target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Engine.Kill(idOrTarget, complete);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    /// <summary>Whether a tween with this id or target is running.</summary>
    public static bool IsTweening(object idOrTarget) => Engine.IsTweening(idOrTarget);

    public static IReadOnlyList<Tween> Find(object idOrTarget) => Engine.Find(idOrTarget);
}
