using Engine.Audio;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Foundation;
using Sound.Storage;

namespace Sound;

/// <summary>
/// Installs the sound middleware: its components, the resource loaders of clips, mixers and project assets, and the
/// four host loaders through which the middleware gets its project and clips, all from the built-in resources.
/// </summary>
public static class SoundModule
{
    /// <summary>This project's installer after those of the projects it builds on, in reference order.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [.. FoundationModule.WithDependencies, Install];

    public static void Install(Host host)
    {
        TypeRegistry.RegisterAssembly(typeof(SoundModule).Assembly);
        AudioAssets.Register();
        SoundAssetJson.Register();
        SoundManager.RegisterLoadAssetCallBack(SoundProjectLoaders.LoadAsset);
        SoundManager.RegisterLoadSubAssetByPathAndName(SoundProjectLoaders.LoadMixerGroup);
        SoundManager.RegisterLoadClipCallBack(SoundProjectLoaders.LoadClip);
        SoundManager.RegisterUnLoadClipCallBack(SoundProjectLoaders.UnloadClip);
    }
}

/// <summary>
/// The host side of the sound middleware's four loaders: project assets, mixer groups and clips are the built-in
/// resources at the paths the middleware names (paths never leave the resources folder).
/// </summary>
public static class SoundProjectLoaders
{
    public static object? LoadAsset(string path) => ResourceStore.Load<SoundAsset>(path);

    /// <summary>The group of that name in the mixer at the path.</summary>
    public static object? LoadMixerGroup(string path, string groupName) => ResourceStore.Load<AudioMixer>(path)?.FindGroup(groupName);

    public static AudioClip? LoadClip(string path, AudioSource? source) => ResourceStore.Load<AudioClip>(path);

    /// <summary>
    /// The source lets go of its clip. Clips are shared between sources, so the clip itself stays until nothing holds
    /// it and the resources' next release of unused assets frees it.
    /// </summary>
    public static void UnloadClip(AudioSource source)
    {
        if (source != null && !source.IsPlaying) source.Clip = null;
    }
}
