using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Lets through what lies below <see cref="CutoffFrequency"/> for every audio source on its entity while it is
/// enabled.
/// </summary>
public sealed class AudioLowPassFilter : Behaviour
{
    /// <summary>Cut-off in hertz (10 to 22000).</summary>
    public float CutoffFrequency { get; set; } = 5000f;

    /// <summary>How much the filter rings at the cut-off; 1 is a gentle knee.</summary>
    public float LowpassResonanceQ { get; set; } = 1f;
}

/// <summary>
/// Lets through what lies above <see cref="CutoffFrequency"/> for every audio source on its entity while it is
/// enabled.
/// </summary>
public sealed class AudioHighPassFilter : Behaviour
{
    /// <summary>Cut-off in hertz (10 to 22000).</summary>
    public float CutoffFrequency { get; set; } = 5000f;

    public float HighpassResonanceQ { get; set; } = 1f;
}

/// <summary>Where 3D sound is heard from: the position of the last enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Of(Host.Current).AddListener(this);

    protected override void OnDisable() => AudioSystem.Of(Host.Current).RemoveListener(this);
}
