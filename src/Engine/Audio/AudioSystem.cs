using System.Numerics;
using Engine.Core;
using Engine.Devices;

namespace Engine.Audio;

/// <summary>
/// The host's software mixer and audio clock. The clock counts the output frames mixed so far
/// (<see cref="DspTime"/> = frames / <see cref="SampleRate"/>); it moves only when a sink renders, so scheduled starts
/// and ends are exact to the frame whatever the frame rate. Once per frame, at the audio stage, every source's settings
/// and commands go to the mixer under one lock, the sink is pumped, and what the mixer played comes back. Rendering may
/// run on the device's thread; it takes the same lock for the length of one block.
/// </summary>
public sealed class AudioSystem : IAudioRenderer
{
    /// <summary>Output frames per second: 48 kHz, so the test host's frame of 1/64 s is exactly 750 frames.</summary>
    public const int OutputRate = 48_000;

    private readonly object gate = new();
    private readonly Host host;
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioListener> listeners = [];
    private AudioVoice[] voices = [];
    private bool voicesDirty;
    private long renderedFrames;
    private IAudioSink? sink;

    private AudioSystem(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.Audio, Update);
    }

    /// <summary>The audio system of the current host.</summary>
    public static AudioSystem Current => Of(Host.Current);

    public int SampleRate => OutputRate;

    /// <summary>Stereo output.</summary>
    public int Channels => 2;

    /// <summary>The audio clock in seconds: how much sound has been mixed since the host started.</summary>
    public double DspTime => Interlocked.Read(ref renderedFrames) / (double)OutputRate;

    /// <summary>Output frames mixed so far.</summary>
    public long RenderedFrames => Interlocked.Read(ref renderedFrames);

    /// <summary>Sources alive on this host (enabled or not).</summary>
    public int SourceCount => sources.Count;

    /// <summary>
    /// The device that pulls the mix. Setting one disposes the one before and starts the new one. Without a sink the
    /// clock stands still and nothing sounds.
    /// </summary>
    public IAudioSink? Sink
    {
        get => sink;
        set
        {
            if (ReferenceEquals(sink, value)) return;
            var old = sink;
            sink = value;
            old?.Dispose();
            value?.Start(this);
        }
    }

    public static AudioSystem Of(Host host)
    {
        var s = host.GetService<AudioSystem>();
        if (s is null) host.SetService(s = new AudioSystem(host));
        return s;
    }

    /// <summary>Mixes the next frames of every playing source into <paramref name="interleaved"/> (stereo).</summary>
    public void Render(Span<float> interleaved)
    {
        interleaved.Clear();
        var frames = interleaved.Length / 2;
        if (frames == 0) return;
        lock (gate)
        {
            if (voicesDirty)
            {
                voices = [.. sources.Select(s => s.Voice)];
                voicesDirty = false;
            }
            var start = renderedFrames;
            foreach (var v in voices) v.Mix(interleaved, start, frames);
            Interlocked.Add(ref renderedFrames, frames);
        }
        foreach (ref var sample in interleaved) sample = Math.Clamp(sample, -1f, 1f);
    }

    internal void Add(AudioSource source)
    {
        lock (gate)
        {
            sources.Add(source);
            voicesDirty = true;
        }
    }

    internal void Remove(AudioSource source)
    {
        lock (gate)
        {
            sources.Remove(source);
            voicesDirty = true;
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    private void Update()
    {
        var listener = CurrentListener();
        lock (gate)
        {
            var now = renderedFrames;
            foreach (var s in sources)
            {
                if (s.IsDestroyed) continue;
                var gain = GainOf(s, listener);
                s.Push(this, gain, now);
                PushFilters(s);
            }
        }
        sink?.Pump(host.Time.UnscaledDeltaTime);
        lock (gate)
        {
            foreach (var s in sources)
                if (!s.IsDestroyed) s.Pull();
        }
    }

    private Vector3? CurrentListener()
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            var l = listeners[i];
            if (l.IsDestroyed) listeners.RemoveAt(i);
            else if (l.IsActiveAndEnabled) return l.Transform.Position;
        }
        return null;
    }

    private static float GainOf(AudioSource s, Vector3? listener)
    {
        if (s.Mute || !s.IsActiveAndEnabled) return 0f;
        var gain = s.Volume;
        if (s.OutputAudioMixerGroup is { } group && group != null) gain *= group.EffectiveGain;
        if (s.SpatialBlend > 0 && listener is { } at)
        {
            var d = Vector3.Distance(s.Transform.Position, at);
            gain *= (1 - s.SpatialBlend) + (s.SpatialBlend * DistanceGain(s, d));
        }
        return gain;
    }

    /// <summary>The 3D part of a source's loudness at distance <paramref name="d"/> from the listener.</summary>
    internal static float DistanceGain(AudioSource s, float d)
    {
        var min = s.MinDistance;
        var max = Math.Max(s.MaxDistance, min);
        if (d <= min) return 1f;
        if (s.RolloffMode == AudioRolloffMode.Logarithmic) return min <= 0 ? 0f : min / Math.Min(d, max);
        if (d >= max) return 0f;
        return 1f - ((d - min) / (max - min));
    }

    private void PushFilters(AudioSource s)
    {
        var v = s.Voice;
        var lp = s.GetComponent<AudioLowPassFilter>();
        v.LowPass.Enabled = lp is not null && lp.IsActiveAndEnabled;
        if (v.LowPass.Enabled) v.LowPass.Configure(highPass: false, lp!.CutoffFrequency, lp.LowpassResonanceQ, OutputRate);
        var hp = s.GetComponent<AudioHighPassFilter>();
        v.HighPass.Enabled = hp is not null && hp.IsActiveAndEnabled;
        if (v.HighPass.Enabled) v.HighPass.Configure(highPass: true, hp!.CutoffFrequency, hp.HighpassResonanceQ, OutputRate);
    }
}
