using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Devices;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Streams the host's mix to the sound device: a 32-bit float stereo stream whose device thread asks the mixer for each
/// next block. One such stream exists per process. When the machine has no usable sound device, <see cref="Open"/>
/// gives the real-time null sink instead, so the audio clock runs either way.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink
{
    // Frames per device block: about 21 ms at 48 kHz, short enough that a tap sounds at once.
    private const int BlockFrames = 1024;
    private static IAudioRenderer? active;
    private Rl.AudioStream stream;
    private bool open;

    private RaylibAudioSink()
    {
    }

    /// <summary>The device's sink, or a null sink (logged) when there is no sound device.</summary>
    public static IAudioSink Open()
    {
        RlApi.InitAudioDevice();
        if (!RlApi.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silent.");
            return new NullAudioSink();
        }
        return new RaylibAudioSink();
    }

    public void Start(IAudioRenderer renderer)
    {
        if (open) return;
        Volatile.Write(ref active, renderer);
        RlApi.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = RlApi.LoadAudioStream((uint)renderer.SampleRate, 32, (uint)renderer.Channels);
        if (!RlApi.IsAudioStreamValid(stream))
        {
            Log.Error("The sound stream could not be opened; the game runs silent.");
            Volatile.Write(ref active, null);
            return;
        }
        RlApi.SetAudioStreamCallback(stream, &Fill);
        RlApi.PlayAudioStream(stream);
        open = true;
    }

    public void Pump(double unscaledDeltaSeconds)
    {
    }

    public void Dispose()
    {
        Volatile.Write(ref active, null);
        if (open)
        {
            RlApi.StopAudioStream(stream);
            RlApi.UnloadAudioStream(stream);
            open = false;
        }
        if (RlApi.IsAudioDeviceReady()) RlApi.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var renderer = Volatile.Read(ref active);
        var channels = renderer?.Channels ?? 2;
        var samples = new Span<float>(buffer, (int)frames * channels);
        try
        {
            if (renderer is null) samples.Clear();
            else renderer.Render(samples);
        }
        catch (Exception ex)
        {
            // Nothing may leave a device callback; the block plays as silence and the game hears of it.
            samples.Clear();
            Log.Exception(ex, "Sound device block");
        }
    }
}
