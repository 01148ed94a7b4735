using Sound.Utilities;

namespace Sound.Execution;

/// <summary>
/// What one action carries from its event row down to the players, audio objects and fades: the curve and length of
/// every fade it starts, and its value.
/// </summary>
public struct SubEventDataArg
{
    public CurveEase ease;
    public float timeLength;
    public float setData;
    public SetValueType ValueType;

    public SubEventDataArg(CurveEase ease, float timeLength, float setData, SetValueType valueType)
    {
        this.ease = ease;
        this.timeLength = timeLength;
        this.setData = setData;
        ValueType = valueType;
    }

    /// <summary>The same argument with another value.</summary>
    public readonly SubEventDataArg WithData(float value) => new(ease, timeLength, value, ValueType);

    /// <summary>The immediate argument of stops that must end at once: no fade, no value.</summary>
    public static SubEventDataArg Immediate => new(CurveEase.Logarithmic1, 0, 0, SetValueType.Relative);
}
