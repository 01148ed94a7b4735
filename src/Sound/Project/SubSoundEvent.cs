using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Mathematics;
using Sound.Containers;
using Sound.Execution;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Project;

/// <summary>One action row of an event: what to do, to which container node, after what delay, with what fade and value.</summary>
public sealed class SubSoundEvent
{
    public bool enableSelf = true;
    public ExecuteSoundType executeSoundType;
    public ReferenceContainerBox? referenceContainerBox = new();

    /// <summary>Seconds before the action runs.</summary>
    public float mSubEventDelay;

    /// <summary>Seconds of every fade the action starts.</summary>
    public float mFade;

    /// <summary>The value of the setting actions (decibels for volume, a pitch, a filter percent).</summary>
    public float mSetData;

    public SetValueType valueType;

    /// <summary>Chance in percent that a play row fires.</summary>
    public int mProbability = 100;

    public List<MutexContainerElement>? mMutexList;
    public List<IgnoreContainerElement>? mIgnoreList;

    [JsonIgnore]
    public Action<SubSoundEvent>? mRemoveFromList;

    public SubSoundEvent()
    {
    }

    /// <summary>A row of the action on the node (the facade's play of a node without an event).</summary>
    public SubSoundEvent(ExecuteSoundType action, ContainerTreeElement? node)
    {
        executeSoundType = action;
        if (node is not null) SetReferenceBox(node);
    }

    public SubSoundEvent(Action<SubSoundEvent> removeFromList)
    {
        mRemoveFromList = removeFromList;
        referenceContainerBox = null;
    }

    public SubSoundEvent(bool enable, ExecuteSoundType action, float delay, float fade, float value, SetValueType kind, int probability)
    {
        enableSelf = enable;
        executeSoundType = action;
        mSubEventDelay = delay;
        mFade = fade;
        mSetData = value;
        valueType = kind;
        mProbability = probability;
    }

    [JsonIgnore]
    public bool EnableSelf => enableSelf;

    [JsonIgnore]
    public float DelayTime => mSubEventDelay;

    [JsonIgnore]
    public float FadeTime => mFade;

    [JsonIgnore]
    public float SetData => mSetData;

    [JsonIgnore]
    public List<MutexContainerElement> MutexList => mMutexList ??= [];

    [JsonIgnore]
    public List<IgnoreContainerElement> IgnoreList => mIgnoreList ??= [];

    /// <summary>The target node, found by its ID.</summary>
    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox?.GetContainerTreeElement();

    /// <summary>Rolls 0 to 99: the row fires below <see cref="mProbability"/>; a miss is logged.</summary>
    [JsonIgnore]
    public bool IsProbability
    {
        get
        {
            var roll = EngineRandom.Range(0, 100);
            if (roll < mProbability) return true;
            SoundLog.Log(string.Format(CultureInfo.InvariantCulture, "容器 {0} 没有触发 触发的概率为{1}%", containerTreeElement?.m_Name ?? string.Empty, mProbability));
            return false;
        }
    }

    /// <summary>Hands the row to the executor with the argument of its fade and value.</summary>
    public void ExecuteSubEvent(string soundEventName, Transform? transform, int id, ExecuteSubSoundEventHandler executeSoundEvent)
    {
        var arg = new SubEventDataArg(CurveEase.Linear, mFade, mSetData, valueType);
        executeSoundEvent(arg, this, soundEventName, containerTreeElement, id, transform, true);
    }

    public ContainerTreeElement? GetContainerTreeElement() => referenceContainerBox is null ? null : containerTreeElement;

    public void SetContainerTreeElement(ContainerTreeElement? node) => SetReferenceBox(node);

    public void SetReferenceBox(ContainerTreeElement? node) => (referenceContainerBox ??= new()).RefreshReferenceContainerBox(node);

    public void ClearReferenceBox() => referenceContainerBox = new ReferenceContainerBox();

    public string? GetContainerName() => referenceContainerBox?.referenceName;

    public void AddMutex() => MutexList.Add(new MutexContainerElement());

    public void RemoveMutex(int index) => RemoveAt(MutexList, index);

    public void SetMutex(int index, ContainerTreeElement? node) => SetAt(MutexList, index, new MutexContainerElement(node));

    public void AddIgnore() => IgnoreList.Add(new IgnoreContainerElement());

    public void RemoveIgnore(int index) => RemoveAt(IgnoreList, index);

    public void SetIgnore(int index, ContainerTreeElement? node) => SetAt(IgnoreList, index, new IgnoreContainerElement(node));

    /// <summary>Whether a stop must leave the node alone: it is an ignore entry's node or one of its direct children.</summary>
    public bool IsIgnore(ContainerTreeElement node)
    {
        foreach (var entry in mIgnoreList ?? [])
        {
            if (entry.containerTreeElement is not { } ignored) continue;
            if (ignored.m_ID == node.m_ID) return true;
            foreach (var child in ignored.m_Children ?? [])
                if (child is ContainerTreeElement c && c.m_ID == node.m_ID) return true;
        }
        return false;
    }

    /// <summary>Unbinds the row when its target was the deleted node; true when it was.</summary>
    public bool OnContainerDelete(int elementID)
    {
        if (referenceContainerBox?.referenceID != elementID) return false;
        referenceContainerBox = new ReferenceContainerBox();
        return true;
    }

    public void RefreshInfo() => referenceContainerBox?.RefreshInfo();

    public bool RefreshReferenceContainer(int targetID, RefreshContainerBoxArgs args) =>
        referenceContainerBox?.RefreshReferenceContainer(targetID, args) ?? false;

    public void ReferenceContainerDelete(string containerName)
    {
        if (referenceContainerBox?.referenceName == containerName) referenceContainerBox = new ReferenceContainerBox();
        if (mMutexList is not null)
            for (var i = mMutexList.Count - 1; i >= 0; i--)
                if (mMutexList[i].referenceContainerBox?.referenceName == containerName) mMutexList.RemoveAt(i);
        if (mIgnoreList is not null)
            for (var i = mIgnoreList.Count - 1; i >= 0; i--)
                if (mIgnoreList[i].referenceContainerBox?.referenceName == containerName) mIgnoreList.RemoveAt(i);
    }

    public void ReferenceContainerRename(string oldName, string newName)
    {
        if (referenceContainerBox is { } box && box.referenceName == oldName) box.referenceName = newName;
        for (var i = (mMutexList?.Count ?? 0) - 1; i >= 0; i--)
            if (mMutexList![i].referenceContainerBox is { } m && m.referenceName == oldName) m.referenceName = newName;
        for (var i = (mIgnoreList?.Count ?? 0) - 1; i >= 0; i--)
            if (mIgnoreList![i].referenceContainerBox is { } g && g.referenceName == oldName) g.referenceName = newName;
    }

    public void OnRemoveSelf() => mRemoveFromList?.Invoke(this);

    private static void RemoveAt<T>(List<T> list, int index)
    {
        if (index >= 0 && index < list.Count) list.RemoveAt(index);
        else SoundLog.LogError("移除的下标越界:" + index.ToString(CultureInfo.InvariantCulture) + "   all:" + list.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetAt<T>(List<T> list, int index, T entry)
    {
        if (index >= 0 && index < list.Count) list[index] = entry;
        else SoundLog.LogError("设置的下标越界:" + index.ToString(CultureInfo.InvariantCulture) + "   all:" + list.Count.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A row's reference to a container node: its ID, and its name and kind beside it.</summary>
public sealed class ReferenceContainerBox
{
    /// <summary>-1: no target.</summary>
    public int referenceID = -1;
    public string referenceName = string.Empty;
    public ContainerType containerType;

    public void ClearReferenceContainerBox()
    {
        referenceID = -1;
        referenceName = string.Empty;
        containerType = ContainerType.Root;
    }

    public void RefreshReferenceContainerBox(ContainerTreeElement? node)
    {
        if (node is null)
        {
            ClearReferenceContainerBox();
            return;
        }
        referenceID = node.m_ID;
        referenceName = node.m_Name;
        containerType = node.containerType;
    }

    public ContainerTreeElement? GetContainerTreeElement() =>
        referenceID == -1 ? null : RunTimeReferenceContainerManager.Instance.GetElementByID(referenceID);

    public void RefreshInfo() => RefreshReferenceContainerBox(GetContainerTreeElement());

    public bool RefreshReferenceContainer(int targetID, RefreshContainerBoxArgs args)
    {
        if (referenceID != targetID) return false;
        referenceID = args.id;
        referenceName = args.name;
        containerType = args.containerType;
        return true;
    }
}

/// <summary>A container that, while it sounds, keeps a play row from firing.</summary>
public sealed class MutexContainerElement
{
    public ReferenceContainerBox? referenceContainerBox = new();

    /// <summary>Seconds a sounding instance blocks the row; 0 or less: as long as it sounds.</summary>
    public float mutexLength;

    public MutexContainerElement()
    {
    }

    /// <summary>An entry for the node, blocking for its clip's length (-1 when it has no clip); none: no target.</summary>
    public MutexContainerElement(ContainerTreeElement? node)
    {
        if (node is null)
        {
            referenceContainerBox = null;
            return;
        }
        referenceContainerBox!.RefreshReferenceContainerBox(node);
        mutexLength = node.referenceContainer is ICanGetClipInfo clip ? clip.GetClipLength() : -1;
    }

    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox?.GetContainerTreeElement();
}

/// <summary>A container that a stop row leaves alone.</summary>
public sealed class IgnoreContainerElement
{
    public ReferenceContainerBox? referenceContainerBox = new();

    public IgnoreContainerElement()
    {
    }

    public IgnoreContainerElement(ContainerTreeElement? node)
    {
        if (node is null) referenceContainerBox = null;
        else referenceContainerBox!.RefreshReferenceContainerBox(node);
    }

    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox?.GetContainerTreeElement();
}

public readonly record struct RefreshContainerBoxArgs(int id, string name, ContainerType containerType);

/// <summary>Finds container nodes by ID, once per ID: found nodes are kept for the process, misses are not.</summary>
public sealed class RunTimeReferenceContainerManager
{
    private static RunTimeReferenceContainerManager? instance;

    static RunTimeReferenceContainerManager() => Host.RegisterProcessReset(() => instance = null);

    public readonly Dictionary<int, ContainerTreeElement> cacheTreeElementDic = [];

    public static RunTimeReferenceContainerManager Instance => instance ??= new RunTimeReferenceContainerManager();

    public ContainerTreeElement? GetElementByID(int id) => FindInCacheDic(id);

    public ContainerTreeElement? FindInCacheDic(int id)
    {
        if (cacheTreeElementDic.TryGetValue(id, out var cached)) return cached;
        var found = FindInTreeAsset(id);
        if (found is not null) cacheTreeElementDic[id] = found;
        else SoundLog.Log(string.Format(CultureInfo.InvariantCulture, "在TreeAsset通过ID寻找无效,id : {0}", id));
        return found;
    }

    public static ContainerTreeElement? FindInTreeAsset(int id) => VQSoundResources.instance?.treeAsset?.GetElementByID(id);
}

/// <summary>A registry of mutex entries by container name that this build never fills.</summary>
public static class EventMutexLengthManager
{
    private static readonly Dictionary<string, List<MutexContainerElement>>? mutexContainerDic = null;

    public static Dictionary<string, List<MutexContainerElement>>? MutexContainerDic => mutexContainerDic;

    public static void AddMutexContainer(string containerName, MutexContainerElement entry)
    {
    }

    public static void RemoveMutexContainer(string containerName, MutexContainerElement entry)
    {
    }

    public static void ChangeMutexLength(string containerName)
    {
    }

    public static Dictionary<string, List<MutexContainerElement>>? GetMutexContainerDic() => mutexContainerDic;

    public static (bool Found, List<MutexContainerElement>? List) GetElements(string containerName) =>
        mutexContainerDic is not null && mutexContainerDic.TryGetValue(containerName, out var list) && list.Count > 0 ? (true, list) : (false, null);
}
