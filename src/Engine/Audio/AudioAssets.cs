using Engine.Resources;

namespace Engine.Audio;

/// <summary>The resource loaders of sound: clips from ".wav" files and mixers from ".mixer" files.</summary>
public static class AudioAssets
{
    public const string ClipExtension = ".wav";
    public const string MixerExtension = ".mixer";

    private static int registered;

    /// <summary>Registers both loaders with the resources store; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) != 0) return;
        ResourceStore.RegisterLoader(f => WavCodec.Read(f.ReadAllBytes(), f.Name), ClipExtension);
        ResourceStore.RegisterLoader(f => AudioMixer.Read(f.ReadAllBytes(), f.Name), MixerExtension);
    }
}
