using Engine.Core;
using Sound.Execution;

namespace Sound.Objects;

// The filter actions: the node chain's low-pass and high-pass state, as strengths in percent mapped to cut-offs between
// 10 Hz and 22000 Hz, applied at once or ramped over the row's fade.
public sealed partial class AudioObject
{
    public const float MaxCutOff = 22000f;
    public const float MinCutOff = 10f;

    /// <summary>Low-pass cut-off of a strength: 0 lets everything through (22000 Hz), 100 almost nothing (10 Hz).</summary>
    public static float PercentToCutOffHighFrequency(float percent) =>
        percent <= 0 ? MaxCutOff : percent >= 100 ? MinCutOff : (1f - (percent / 100f)) * MaxCutOff;

    /// <summary>High-pass cut-off of a strength: 0 lets everything through (10 Hz), 100 almost nothing (22000 Hz).</summary>
    public static float PercentToCutOffLowFrequency(float percent) =>
        percent <= 0 ? MinCutOff : percent >= 100 ? MaxCutOff : percent * 220f;

    public void ResetPassFilter()
    {
        _useLowPassFilter = false;
        _useHighPassFilter = false;
        _cutOffHighPercent = 0;
        _cutOffLowPercent = 0;
        mAudioLowPassFilter.Enabled = false;
        mAudioHighPassFilter.Enabled = false;
    }

    public void SetLpf(SubEventDataArg arg)
    {
        if (mElement is null || _passFilterCache is null) return;
        var (_, percent) = _passFilterCache.GetLowPassFilter(mElement, false, 0, true);
        SetFilter(lowPass: true, PercentToCutOffHighFrequency(percent), arg);
    }

    public void ResetLpf(SubEventDataArg arg)
    {
        if (mElement is null || _passFilterCache is null || !mAudioLowPassFilter.Enabled) return;
        var (use, percent) = _passFilterCache.GetLowPassFilter(mElement, false, 0, true);
        ResetFilter(lowPass: true, use, PercentToCutOffHighFrequency(percent), arg);
    }

    public void SetHpf(SubEventDataArg arg)
    {
        if (mElement is null || _passFilterCache is null) return;
        var (_, percent) = _passFilterCache.GetHighPassFilter(mElement, false, 0, true);
        SetFilter(lowPass: false, PercentToCutOffLowFrequency(percent), arg);
    }

    public void ResetHpf(SubEventDataArg arg)
    {
        if (mElement is null || _passFilterCache is null || !mAudioHighPassFilter.Enabled) return;
        var (use, percent) = _passFilterCache.GetHighPassFilter(mElement, false, 0, true);
        ResetFilter(lowPass: false, use, PercentToCutOffLowFrequency(percent), arg);
    }

    /// <summary>
    /// Brings the filter to the target, ramped over a positive fade; the filter is on afterwards even where the chain
    /// wants none (its target then lets everything through).
    /// </summary>
    private void SetFilter(bool lowPass, float target, SubEventDataArg arg)
    {
        var filter = Filter(lowPass);
        if (filter.Enabled && CutOff(lowPass) == target) return;
        ref var slot = ref lowPass ? ref _soundTweenLpf : ref _soundTweenHpf;
        slot?.Clear();
        var from = filter.Enabled ? CutOff(lowPass) : lowPass ? MaxCutOff : MinCutOff;
        filter.Enabled = true;
        if (arg.timeLength > 0) GetSoundTween(ref slot, from, target, arg.timeLength, arg.ease).Start(v => SetCutOff(lowPass, v));
        else SetCutOff(lowPass, target);
    }

    /// <summary>Brings the filter back to what the chain asks; a ramp to no filter switches it off at its end.</summary>
    private void ResetFilter(bool lowPass, bool use, float target, SubEventDataArg arg)
    {
        ref var slot = ref lowPass ? ref _soundTweenLpf : ref _soundTweenHpf;
        var pendingEnd = slot is null ? -1f : slot.GetEndValue();
        if (pendingEnd == target) return;
        slot?.Clear();
        var filter = Filter(lowPass);
        if (arg.timeLength <= 0)
        {
            filter.Enabled = use;
            SetCutOff(lowPass, target);
            return;
        }
        GetSoundTween(ref slot, CutOff(lowPass), target, arg.timeLength, arg.ease)
            .Start(v => SetCutOff(lowPass, v), use ? null : () => Filter(lowPass).Enabled = false);
    }

    private Behaviour Filter(bool lowPass) => lowPass ? mAudioLowPassFilter : mAudioHighPassFilter;

    private float CutOff(bool lowPass) => lowPass ? mAudioLowPassFilter.CutoffFrequency : mAudioHighPassFilter.CutoffFrequency;

    private void SetCutOff(bool lowPass, float value)
    {
        if (lowPass) mAudioLowPassFilter.CutoffFrequency = value;
        else mAudioHighPassFilter.CutoffFrequency = value;
    }
}
