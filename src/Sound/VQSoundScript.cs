using Engine.Audio;
using Engine.Core;
using Sound.Caches;
using Sound.Execution;
using Sound.Objects;
using Sound.Project;
using Sound.Tree;

namespace Sound;

/// <summary>
/// The sound engine's one component, on the persistent object "VQ_Audio_2D": it owns the pool of audio objects, the
/// event executor and the delay tasks, and each frame steps the players first and the delay tasks second.
/// </summary>
public sealed class VQSoundScript : Behaviour
{
    public const string ObjectName = "VQ_Audio_2D";

    private static VQSoundScript? mInstance;

    static VQSoundScript() => Host.RegisterProcessReset(() => mInstance = null);

    public PoolManager? mPoolManager;
    public PlayContainerManager? mContainerManager;
    public CacheDelayTaskSystem? m_CacheDelayTaskSystem;
    public float mDeltaTime;
    public float mRealtimeSinceStartup;

    public static VQSoundScript? Instance => mInstance is not null && mInstance != null ? mInstance : null;

    public void Initialize()
    {
        mInstance = this;
        mRealtimeSinceStartup = (float)Host.Current.Time.RealtimeSinceStartup;
        InitManager();
        if (Host.Current.IsPlaying) Entity.MarkPersistent();
    }

    public void InitManager()
    {
        mPoolManager = new PoolManager();
        m_CacheDelayTaskSystem = new CacheDelayTaskSystem();
        mContainerManager = new PlayContainerManager();
    }

    protected override void Update() => OnUpdate();

    /// <summary>Players first, then delay tasks; in a tool run outside play the step is the real time since the last.</summary>
    public void OnUpdate()
    {
        var time = Host.Current.Time;
        if (Host.Current.IsPlaying) mDeltaTime = time.DeltaTime;
        else
        {
            var now = (float)time.RealtimeSinceStartup;
            mDeltaTime = now - mRealtimeSinceStartup;
            mRealtimeSinceStartup = now;
        }
        mContainerManager?.OnUpdate(mDeltaTime);
        m_CacheDelayTaskSystem?.OnUpdate(mDeltaTime);
    }

    public ExecuteSoundEventReturnData? ExecuteSoundEvent(SoundEvent soundEvent, Transform? parent, ExecuteSoundEventReturnData? data) =>
        mContainerManager?.ExecuteSoundEvent(soundEvent, data, parent);

    /// <summary>Plays one container node without an event.</summary>
    public void PlayContainer(string eventName, ContainerTreeElement element) =>
        mContainerManager?.PlayContainer(eventName, new SubSoundEvent(ExecuteSoundType.Play, element));

    /// <summary>Does nothing: an event is stopped by an event of stop rows.</summary>
    public void StopSound(SoundEvent soundEvent)
    {
    }

    public void StopAllSound() => mContainerManager?.StopAll();

    public AudioObject SpawnAudioObject(Transform parent, bool isOtherParent)
    {
        var obj = (mPoolManager ??= new PoolManager()).Spawn();
        obj.SetParent(parent, isOtherParent);
        return obj;
    }

    public void UnSpawnAudioObject(AudioObject obj) => mPoolManager?.UnSpawn(obj);

    public void ReleaseAllInActiveAudioClips() => mPoolManager?.ReleaseAllInActiveAudioClips();

    public void AddDelayTime(string eventName, ReferenceContainerBox box, float seconds, Action callback) =>
        m_CacheDelayTaskSystem?.AddDelayTask(box.referenceID, seconds, callback, false, eventName, box.referenceName);

    public DelayTask? AddDelayTime(int treeElementID, float seconds, Action callback) =>
        m_CacheDelayTaskSystem?.AddDelayTask(treeElementID, seconds, callback, true, string.Empty, string.Empty);

    public void RemoveDelayTime(DelayTask? task)
    {
        if (task is not null) m_CacheDelayTaskSystem?.RemoveDelayTime(task);
    }

    public void RemoveDelayTime(ContainerTreeElement element) => m_CacheDelayTaskSystem?.RemoveDelayTime(element);

    public void RemoveAllDelayTime() => m_CacheDelayTaskSystem?.RemoveAllDelayTime();

    public List<AudioSource>? GetAudioSourceByContainerCacheID(int id) => null;

    public bool IsBGMMute() => mContainerManager?.IsBGMMute() ?? false;

    public bool IsOtherMute() => mContainerManager?.IsOtherMute() ?? false;
}

/// <summary>Holds the start-up hook that makes the sound engine's object before the first scene loads.</summary>
public sealed class SoundEnterScript : Behaviour
{
    [LoadHook(LoadHookTiming.BeforeFirstScene)]
    public static void SoundObjectInit()
    {
        var entity = new Entity(VQSoundScript.ObjectName);
        entity.AddComponent<VQSoundScript>().Initialize();
    }
}

/// <summary>Sounds an event where its object stands, when the object wakes.</summary>
public sealed class VQPointAudioScript : Behaviour
{
    /// <summary>An event name as <see cref="SoundManager.ExecuteEvent"/> takes it.</summary>
    public string soundEventName = string.Empty;

    /// <summary>Set in the scene; read by nothing.</summary>
    public SoundEvent? soundEvent;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(soundEventName)) SoundManager.ExecuteEvent(soundEventName, Transform, null);
    }
}
