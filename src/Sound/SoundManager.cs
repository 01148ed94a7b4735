using Engine.Audio;
using Engine.Core;
using Sound.Caches;
using Sound.Project;
using Sound.State;

namespace Sound;

/// <summary>
/// The sound middleware's face: the game names an event ("Common:button") and the event runs. Project data and clips
/// reach the middleware only through the four loaders a host registers here; until it does, no event is found.
/// </summary>
public static class SoundManager
{
    private static Func<string, AudioSource?, AudioClip?>? m_LoadAudioClipByAssetBundle;
    private static Action<AudioSource>? m_UnLoadAudioClipByAssetBundle;
    private static Func<string, object?>? m_LoadAssetByAssetBundle;
    private static Func<string, string, object?>? m_LoadSubAssetByPathAndName;
    private static readonly Dictionary<string, SoundEvent> m_SoundEvenDic = [];

    static SoundManager() => Host.RegisterProcessReset(() =>
    {
        m_LoadAudioClipByAssetBundle = null;
        m_UnLoadAudioClipByAssetBundle = null;
        m_LoadAssetByAssetBundle = null;
        m_LoadSubAssetByPathAndName = null;
        m_SoundEvenDic.Clear();
    });

    /// <summary>
    /// Runs the event whose name is <paramref name="eventName"/> without its ":"s. 3D containers sound at
    /// <paramref name="parent"/>; rows other than plays address the instances an earlier call started when its
    /// <paramref name="data"/> is given. None (logged) when there is no such event.
    /// </summary>
    public static ExecuteSoundEventReturnData? ExecuteEvent(string eventName, Transform? parent = null, ExecuteSoundEventReturnData? data = null)
    {
        var name = (eventName ?? string.Empty).Replace(":", string.Empty, StringComparison.Ordinal);
        var found = Resolve(name);
        var script = VQSoundScript.Instance;
        if (found is null || script is null)
        {
            SoundLog.LogError("------------------------------不存在这个SoundEvent : " + name);
            return null;
        }
        return script.ExecuteSoundEvent(found, parent, data);
    }

    public static void PreloadVQSoundResources() => _ = VQSoundResources.instance;

    /// <summary>The host's clip at the path (none for an empty path, nothing logged).</summary>
    public static AudioClip? LoadAudioClip(string path, AudioSource? source)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (m_LoadAudioClipByAssetBundle is null)
        {
            SoundLog.LogError("尚未注册AudioClip加载回调!");
            return null;
        }
        return m_LoadAudioClipByAssetBundle(path, source);
    }

    /// <summary>The host's asset at the path as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The host gave an asset of another type.</exception>
    public static T? LoadAsset<T>(string path) where T : class
    {
        if (m_LoadAssetByAssetBundle is null)
        {
            SoundLog.LogError("尚未注册资源加载回调!");
            return null;
        }
        var asset = m_LoadAssetByAssetBundle(path);
        return asset is null ? null : (T)asset;
    }

    public static void UnLoadAsset(AudioSource source) => m_UnLoadAudioClipByAssetBundle?.Invoke(source);

    public static void ReleaseAllInActiveAudioClips() => VQSoundScript.Instance?.ReleaseAllInActiveAudioClips();

    public static void RegisterLoadClipCallBack(Func<string, AudioSource?, AudioClip?>? loader) => m_LoadAudioClipByAssetBundle = loader;

    public static void RegisterUnLoadClipCallBack(Action<AudioSource>? unloader) => m_UnLoadAudioClipByAssetBundle = unloader;

    public static void RegisterLoadAssetCallBack(Func<string, object?>? loader) => m_LoadAssetByAssetBundle = loader;

    public static void RegisterLoadSubAssetByPathAndName(Func<string, string, object?>? loader) => m_LoadSubAssetByPathAndName = loader;

    /// <summary>A mixer group inside the mixer at the path, from the host.</summary>
    public static object? GetAssetBundleSubAssetByPathAndName(string path, string subAssetName)
    {
        if (m_LoadSubAssetByPathAndName is null)
        {
            SoundLog.LogError("尚未注册AudioMixer子资源加载回调");
            return null;
        }
        return m_LoadSubAssetByPathAndName(path, subAssetName);
    }

    [Obsolete("Use GetAudioSourceByContainerCacheID; neither finds sources.")]
    public static List<AudioSource>? GetAudioSourceByEventName(string eventName) => null;

    public static List<AudioSource>? GetAudioSourceByContainerCacheID(int id) => VQSoundScript.Instance?.GetAudioSourceByContainerCacheID(id);

    public static bool IsBGMMute() => DiskGameCache.IsBGMMute();

    public static bool IsOtherMute() => DiskGameCache.IsOtherMute();

    /// <summary>The event of the lookup name: cached while its asset lives, otherwise resolved again (misses are not kept).</summary>
    private static SoundEvent? Resolve(string name)
    {
        if (m_SoundEvenDic.TryGetValue(name, out var cached))
        {
            if (SoundAsset.Exists(cached)) return cached;
            var again = VQSoundResources.instance?.GetSoundEventByName(name);
            if (again is null) m_SoundEvenDic.Remove(name);
            else m_SoundEvenDic[name] = again;
            return again;
        }
        var found = VQSoundResources.instance?.GetSoundEventByName(name);
        if (found is not null) m_SoundEvenDic[name] = found;
        return found;
    }
}
