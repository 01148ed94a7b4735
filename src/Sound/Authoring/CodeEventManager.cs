using Engine.Core;
using Sound.Project;

namespace Sound.Authoring;

/// <summary>Kinds of events on the authoring bus; numbers are the tool's.</summary>
public enum CodeEventType
{
    SelectAudioElement = 0,
    MultipleSoundSelection = 1,
    SelectEvent = 2,
    SelectSubEvent = 3,
    ClearSelectSubEvent = 4,
    OnlySetContainerInspector = 5,
    ClearSelectContainer = 6,
    ClearSelectEvent = 7,
    UpdateContainerSoundWindow = 8,
    RefreshSubContainerTreeView = 9,
    RefreshSoundTree = 10,
    /// <summary>Clears the run-time volume, pitch and mute overrides.</summary>
    ClearTempCache = 11,
    SelectEventByID = 12,
    OnDataChange_EventListAsset = 13,
    OnDataChange_ContainerAndMixer = 14,
    OnDataChange_Container = 15,
    OnDataChange_MixerListAsset = 16,
    OnDataChange_Event = 17,
    OnDataChange_SubEvent = 18,
    CreateContainer = 19,
    DeleteContainer = 20,
    EventBindContainer = 21,
    RenameContainer = 22,
    RefreshAllContainerEventMap = 23,
    DeleteEvent = 24,
    RenameMixer = 25,
    DeleteMixer = 26,
    RefreshAllMixerContainerMap = 27,
}

/// <summary>What a bus event carries: a node, a list or an argument record, and whether it comes from an import.</summary>
public sealed class CodeEventArg
{
    public object? data;
    public bool isImport;
}

public readonly record struct RenameContainerArg(string oldName, string newName);

public struct EventBindContainerArg
{
    public string containerName;
    public SoundEvent soundEvent;
}

public delegate void CodeEventDelegate(CodeEventArg? arg);

/// <summary>The listeners of one kind, in registration order.</summary>
public sealed class EventTypeValue
{
    public readonly List<CodeEventDelegate?> mCallBackList = [];
}

/// <summary>A project asset that tells the bus when an authoring edit changed it.</summary>
public interface INeedBroadcastDataChange
{
    void OnDataChangeNeedBroadcast();
}

/// <summary>
/// The authoring bus: listeners by event kind, run synchronously in the reverse order of their registration. In the
/// game only the temporary sound state listens (to clear itself) and only authoring edits raise events.
/// </summary>
public sealed class CodeEventManager
{
    private static CodeEventManager? instance;

    static CodeEventManager() => Host.RegisterProcessReset(() => instance = null);

    public readonly Dictionary<CodeEventType, EventTypeValue> mEventDic = [];

    public static CodeEventManager Instance => instance ??= new CodeEventManager();

    /// <summary>Adds a listener; one already registered for the kind is not added twice (logged).</summary>
    public void RegisterEvent(CodeEventType kind, CodeEventDelegate callback)
    {
        if (!mEventDic.TryGetValue(kind, out var value)) mEventDic[kind] = value = new EventTypeValue();
        if (value.mCallBackList.Contains(callback))
        {
            SoundLog.LogWarning("重复注册事件: " + callback.Method.Name);
            return;
        }
        value.mCallBackList.Add(callback);
    }

    public void UnRegisterEvent(CodeEventType kind, CodeEventDelegate callback)
    {
        if (mEventDic.TryGetValue(kind, out var value)) value.mCallBackList.Remove(callback);
    }

    /// <summary>Runs the kind's listeners, the last registered first.</summary>
    public void ExecuteCodeEvent(CodeEventType kind, CodeEventArg? arg)
    {
        if (!mEventDic.TryGetValue(kind, out var value)) return;
        for (var i = value.mCallBackList.Count - 1; i >= 0; i--)
        {
            if (i >= value.mCallBackList.Count) continue;
            value.mCallBackList[i]?.Invoke(arg);
        }
    }

    /// <summary>Forgets every listener and the bus itself: the next <see cref="Instance"/> is new and empty.</summary>
    public void Clear()
    {
        mEventDic.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
