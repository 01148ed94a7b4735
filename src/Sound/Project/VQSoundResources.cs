using System.Text.Json.Serialization;
using Engine.Core;
using Sound.Containers;
using Sound.Settings;
using Sound.Storage;
using Sound.Tree;

namespace Sound.Project;

/// <summary>
/// The sound project's root asset: its container, event and mixer lists and the two ID counters. It is loaded through
/// the host's asset loader on first use and again whenever the held one is gone; a root that fails to load is asked
/// for again at every access.
/// </summary>
public sealed class VQSoundResources : SoundAsset, INeedInitSerialize, IJsonOnDeserialized
{
    private static VQSoundResources? held;

    static VQSoundResources() => Host.RegisterProcessReset(() => held = null);

    [JsonConverter(typeof(AssetReferenceConverter<TreeAsset>))]
    public TreeAsset? mTreeAsset;

    [JsonConverter(typeof(AssetReferenceConverter<EventListAsset>))]
    public EventListAsset? mEventListAsset;

    [JsonConverter(typeof(AssetReferenceConverter<MixerListAsset>))]
    public MixerListAsset? mMixerListAsset;

    /// <summary>Last sound ID handed out; container nodes and mixer nodes share this ID space.</summary>
    public int soundAddID;

    /// <summary>Last event ID handed out.</summary>
    public int eventAddID;

    /// <summary>Where <see cref="soundAddID"/> falls back to when it reaches the largest int.</summary>
    public const int resetSoundID = 6;

    public const int resetEventID = 0;

    /// <summary>Set after loading: the trees must be linked before the first read.</summary>
    [JsonIgnore]
    public bool isNeedSerialize;

    /// <summary>The loaded root, or none while the host cannot give it.</summary>
    public static VQSoundResources? instance
    {
        get
        {
            if (Exists(held)) return held;
            held = null;
            held = SoundManager.LoadAsset<VQSoundResources>(SoundFileUtil.VQSoundResourecesPath);
            return held;
        }
    }

    public static void InitVQSoundResources(VQSoundResources? res) => held = res;

    /// <summary>The container tree, linked first when it was just loaded.</summary>
    public TreeAsset? treeAsset
    {
        get
        {
            if (mTreeAsset is null && !ReferenceEquals(instance, this)) return instance?.treeAsset;
            UpdateSerialize();
            return mTreeAsset;
        }
    }

    /// <summary>The event tree, linked first when it was just loaded.</summary>
    public EventListAsset? eventListAsset
    {
        get
        {
            if (mEventListAsset is null && !ReferenceEquals(instance, this)) return instance?.eventListAsset;
            UpdateSerialize();
            return mEventListAsset;
        }
    }

    /// <summary>The mixer tree as stored (reading it does not link the trees).</summary>
    public MixerListAsset? mixerListAsset => mMixerListAsset ?? (ReferenceEquals(instance, this) ? null : instance?.mixerListAsset);

    public void Init()
    {
    }

    public void OnDeserialized() => isNeedSerialize = true;

    /// <summary>Links the trees when due: mixers and containers under one hidden root, then the events.</summary>
    public void UpdateSerialize()
    {
        if (!isNeedSerialize) return;
        isNeedSerialize = false;
        TreeElementUtility.ListToTree(GetAudioFullTreeData());
        if (mEventListAsset?.soundEventList is { Count: > 0 } events) TreeElementUtility.ListToTree(events);
    }

    public void OnUpdate() => UpdateSerialize();

    public void InitDefault(TreeAsset tree, EventListAsset eventList, MixerListAsset mixerList)
    {
        mTreeAsset = tree;
        mEventListAsset = eventList;
        mMixerListAsset = mixerList;
    }

    /// <summary>A hidden root, then every mixer node, then every container node.</summary>
    public List<AudioTreeElement> GetAudioFullTreeData()
    {
        var list = new List<AudioTreeElement> { new("Root", -1, 0) { audioTreeType = AudioTreeType.Root } };
        list.AddRange(mMixerListAsset?.mixerList ?? []);
        list.AddRange(mTreeAsset?.treeElements ?? []);
        return list;
    }

    public List<EventElement>? GetEventFullData() => mEventListAsset?.soundEventList;

    public SoundEvent? GetSoundEventByName(string eventName) => mEventListAsset?.GetSoundEventByName(eventName);

    /// <summary>The next free sound ID.</summary>
    public int GetSoundID()
    {
        while (true)
        {
            var candidate = unchecked(++soundAddID);
            if (CheckSoundIDValid(candidate)) return candidate;
        }
    }

    public int SoundNodeID => ++soundAddID;

    /// <summary>Whether an ID is free; the largest int never is, and sends the counter back to its reset value.</summary>
    public bool CheckSoundIDValid(int id)
    {
        if (id == int.MaxValue)
        {
            soundAddID = resetSoundID;
            return false;
        }
        if (mTreeAsset?.treeElements?.Any(e => e.m_ID == id) == true) return false;
        return mMixerListAsset?.mixerList?.Any(e => e.m_ID == id) != true;
    }

    public int GetEventIndex()
    {
        while (true)
        {
            var candidate = unchecked(++eventAddID);
            if (CheckEventIDValid(candidate)) return candidate;
        }
    }

    public bool CheckEventIDValid(int id)
    {
        if (id == int.MaxValue)
        {
            eventAddID = resetEventID;
            return false;
        }
        return mEventListAsset?.soundEventList?.Any(e => e.m_ID == id) != true;
    }
}
