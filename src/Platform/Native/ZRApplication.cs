using Engine.App;
using Engine.Core;

namespace Platform.Native;

/// <summary>
/// The persistent application component of the bridge: its entity, named <see cref="EntityName"/>, receives every
/// message from the Android side and lives for the whole run. The first instance to wake is kept; a second one (the
/// first scene loaded again) destroys its entity. Rules for subclasses:
/// - Override <see cref="SuperOnAwake"/>, call the base first and stop when it answers false: this instance was refused.
/// - Put start-up work in <see cref="OnApplicationStart"/>; it never runs on a refused instance.
/// </summary>
[ExecutionOrder(-10000)]
public class ZRApplication : Behaviour
{
    /// <summary>The name the Android side addresses its messages to.</summary>
    public const string EntityName = "_VQLibraryEngine_";

    /// <summary>The frame budget at 60 frames per second, in seconds.</summary>
    public const float BusyAfterSeconds = 0.016f;

    private static ZRApplication? s_instance;
    private bool accepted;
    private double? frameStamp;

    static ZRApplication() => Host.RegisterProcessReset(() => s_instance = null);

    public enum MoreGameEvent
    {
        Show = 0,
        Close = 1,
        Selected = 2,
    }

    public delegate void OnApplicationDidEnterBackground();

    public delegate void OnApplicationWillEnterForeground();

    public delegate void OnMoreGameEventCallback(MoreGameEvent e);

    public event OnApplicationDidEnterBackground? onApplicationDidEnterBackground;

    public event OnApplicationWillEnterForeground? onApplicationWillEnterForeground;

    public event OnMoreGameEventCallback? onMoreGameEventCallback;

    /// <summary>The live instance, or none.</summary>
    public static ZRApplication? AppInstance => s_instance == null ? null : s_instance;

    /// <summary>Real seconds since start-up, stamped at the start of this frame's updates; 0 before the first frame.</summary>
    public float RealTimeAtFrameStartSinceStartup => (float)(frameStamp ?? 0);

    /// <summary>Whether more than one frame's budget of real time has passed since the frame's stamp (true before the first).</summary>
    public bool Busy => frameStamp is not { } stamp || Host.Current.Time.RealtimeSinceStartup - stamp > BusyAfterSeconds;

    protected override void Awake()
    {
        Entity.Name = EntityName;
        SuperOnAwake();
    }

    /// <summary>
    /// Keeps the first instance: 60 frames per second, kept across scene loads. A second instance logs an error,
    /// destroys its entity and answers false.
    /// </summary>
    protected virtual bool SuperOnAwake()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            Log.Error($"There can be only one instance of {nameof(ZRApplication)}; this one ({Entity.Name}) is destroyed.");
            Destroy(Entity);
            return false;
        }
        Application.TargetFrameRate = 60;
        s_instance = this;
        accepted = true;
        Entity.MarkPersistent();
        return true;
    }

    protected override void Start()
    {
        if (accepted) SuperOnStart();
    }

    protected virtual void SuperOnStart() => OnApplicationStart();

    /// <summary>A hook for subclasses, run once when the kept instance starts.</summary>
    protected virtual void OnApplicationStart()
    {
    }

    protected override void Update() => frameStamp = Host.Current.Time.RealtimeSinceStartup;

    /// <summary>The Android side's way in: every message goes on, unchanged, to the bridge.</summary>
    [MessageReceiver]
    public void Native_Callback(string param) => VQNative.Instance.Native_Callback(param);

    [MessageReceiver]
    public virtual void ApplicationDidEnterBackground() => onApplicationDidEnterBackground?.Invoke();

    [MessageReceiver]
    public virtual void ApplicationWillEnterForeground() => onApplicationWillEnterForeground?.Invoke();

    public virtual void OnMoreGameEvent(MoreGameEvent e) => onMoreGameEventCallback?.Invoke(e);
}
