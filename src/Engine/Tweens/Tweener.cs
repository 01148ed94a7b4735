using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// A tween of one value read through a getter and written through a setter. The start value is read when the tween
/// leaves its delay (not when it is made), unless <see cref="From"/> fixed it earlier.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ITweenMath<T> math;
    private readonly float duration;
    private T endValue;
    private T startValue = default!;
    private T change = default!;
    private bool startFixed;
    private Func<T, T, T>? adjustEnd;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.math = math;
        this.duration = float.IsFinite(duration) ? Math.Max(duration, 0f) : 0f;
    }

    public override float Duration => duration;

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; private set; }

    public T StartValue => startValue;

    public T EndValue => endValue;

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (CheckConfigurable(nameof(SetRelative))) IsRelative = relative;
        return this;
    }

    /// <summary>
    /// Turns the tween round: it runs from the given value to the current one, and the target shows the given value at
    /// once. With <paramref name="relative"/> the given value is an offset from the current one.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        if (!CheckConfigurable(nameof(From))) return this;
        var current = getter();
        startValue = relative ? math.Add(current, endValue) : endValue;
        endValue = current;
        IsRelative = false;
        startFixed = true;
        setter(startValue);
        return this;
    }

    /// <summary>Lets a tween rewrite its end value once it knows its start (rotations choose the short way).</summary>
    internal Tweener<T> AdjustEnd(Func<T, T, T> adjust)
    {
        adjustEnd = adjust;
        return this;
    }

    protected override void Startup()
    {
        if (!startFixed)
        {
            startValue = getter();
            if (IsRelative) endValue = math.Add(startValue, endValue);
            if (adjustEnd is not null) endValue = adjustEnd(startValue, endValue);
        }
        change = math.Subtract(endValue, startValue);
    }

    protected override void Render(int round, float t)
    {
        var k = Easing.Evaluate(EffectiveEase(TweenEngine.DefaultEase), t);
        var value = math.Interpolate(startValue, change, k);
        if (LoopType == LoopType.Incremental && round > 0) value = math.Add(value, math.Interpolate(default!, change, round));
        setter(value);
    }

    public override string ToString() => $"Tweener<{typeof(T).Name}> {Id ?? Target} {startValue} -> {endValue}";
}
