using System.Globalization;
using System.Text.Json.Serialization;
using Sound.Authoring;
using Sound.Containers;
using Sound.Settings;
using Sound.Storage;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Project;

public enum SoundEventType
{
    EventFolder = 0,
    SoundEvent = 1,
}

/// <summary>
/// The event tree as a stored depth list (element 0 the hidden root "Root"), and the default events kept outside it.
/// Names are compared exactly at run time.
/// </summary>
public sealed class EventListAsset : SoundAsset, INeedInitSerialize, INeedBroadcastDataChange
{
    public List<EventElement>? soundEventList;

    [JsonConverter(typeof(AssetReferenceListConverter<SoundEvent>))]
    public List<SoundEvent?>? noEnterTreeList;

    public EventElement? RootItem => soundEventList is { Count: > 0 } list ? list[0] : null;

    public void Init() => soundEventList = [NewRoot()];

    public void OnDataChangeNeedBroadcast() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.OnDataChange_EventListAsset, null);

    /// <summary>The first event of the name: the default events first, then the first tree node of that name.</summary>
    public SoundEvent? GetSoundEventByName(string eventName) =>
        GetDefaultSoundEventByName(eventName) ?? GetTreeEventByName(eventName);

    public SoundEvent? GetDefaultSoundEventByName(string eventName)
    {
        foreach (var e in noEnterTreeList ?? [])
            if (Exists(e) && e!.name == eventName) return e;
        return null;
    }

    /// <summary>The first node of the name answers, so a folder of that name before the event finds nothing.</summary>
    private SoundEvent? GetTreeEventByName(string eventName)
    {
        foreach (var e in soundEventList ?? [])
            if (e.m_Name == eventName) return e.referenceEvent;
        return null;
    }

    public EventElement? GetElementByID(int elementID) => soundEventList?.FirstOrDefault(e => e.m_ID == elementID);

    public EventElement? GetElementBySoundEvent(SoundEvent soundEvent) =>
        soundEventList?.FirstOrDefault(e => ReferenceEquals(e.referenceEvent, soundEvent));

    /// <summary>Adds a new event under the parent, with a file of its own.</summary>
    public EventElement? AddSoundEvent(EventElement parent, string nameDefault)
    {
        parent.searchData.isShowAllChildren = true;
        var id = VQSoundResources.instance?.GetEventIndex() ?? (soundEventList?.Max(e => e.m_ID) ?? 0) + 1;
        var (path, finalName) = SoundFileUtil.GetSoundEventPath(nameDefault);
        if (string.IsNullOrEmpty(path))
        {
            SoundLog.LogError("路径解析错误!");
            return null;
        }
        AssetObjectExtension.CreateInstance<SoundEvent>(path);
        var node = new EventElement(finalName, parent.m_Depth + 1, id, SoundEventType.SoundEvent) { m_Parent = parent };
        (parent.m_Children ??= []).Add(node);
        TreeToList();
        OnDataChangeNeedBroadcast();
        return node;
    }

    public void AddEventToNoEnterTree(SoundEvent soundEvent)
    {
        noEnterTreeList ??= [];
        if (!noEnterTreeList.Contains(soundEvent)) noEnterTreeList.Add(soundEvent);
    }

    public void DeleteAllEventAssets()
    {
        Init();
        TreeToList();
        OnDataChangeNeedBroadcast();
    }

    public bool IsRepeatName(string name) => (soundEventList ?? []).Any(e => e.m_Name.LowerIsEqual(name));

    public static int GetEventsDepth(TreeElement? parent) => parent is null ? 0 : parent.m_Depth + 1;

    public void TreeToList()
    {
        if (RootItem is not { } root) return;
        var list = new List<EventElement>();
        TreeElementUtility.TreeToList(root, list);
        soundEventList = list;
    }

    public List<EventElement?>? GetEventListClone() => soundEventList.GetCloneList();

    private static EventElement NewRoot() => new("Root", -1, 0, SoundEventType.EventFolder);
}

/// <summary>A node of the event tree: a folder, or an event whose asset is loaded through the host on first use.</summary>
public sealed class EventElement : TreeElement, IRefreshFullPath
{
    [JsonIgnore]
    public string fullPath = string.Empty;

    [JsonIgnore]
    public SoundEvent? m_ReferenceEvent;

    public SoundEventType soundEventType;

    public EventElement()
    {
    }

    public EventElement(string name, int depth, int id, SoundEventType type)
        : base(name, depth, id) => soundEventType = type;

    /// <summary>The event asset: cached while its name matches the node's, otherwise loaded from the event folder.</summary>
    [JsonIgnore]
    public SoundEvent? referenceEvent
    {
        get
        {
            if (soundEventType == SoundEventType.EventFolder) return null;
            if (SoundAsset.Exists(m_ReferenceEvent) && m_ReferenceEvent!.name == m_Name) return m_ReferenceEvent;
            m_ReferenceEvent = null;
            RefreshFullPath();
            m_ReferenceEvent = SoundManager.LoadAsset<SoundEvent>(fullPath);
            if (m_ReferenceEvent is null) SoundLog.LogError(string.Format(CultureInfo.InvariantCulture, "事件根据路径未加载到: {0}  name:{1}  id:{2}", fullPath, m_Name, m_ID));
            return m_ReferenceEvent;
        }
    }

    public void RefreshFullPath() =>
        fullPath = soundEventType == SoundEventType.EventFolder ? string.Empty : SoundFileUtil.GetEventFolder + m_Name + SoundFileUtil.assetSuffix;

    public void OnContainerDelete(int elementID) => referenceEvent?.OnContainerDelete(elementID);

    public void RefreshInfo() => referenceEvent?.RefreshInfo();
}
