using System.Text.Json.Serialization;
using Engine.Audio;
using Sound.Containers;
using Sound.Settings;

namespace Sound.Tree;

public enum AudioTreeType
{
    Root = 0,
    Mixers = 1,
    Containers = 2,
}

public enum AudioMixerType
{
    Root = 0,
    Mixer = 1,
    GroupMaster = 2,
    Group = 3,
}

/// <summary>View state of a node in the authoring tree.</summary>
public struct SearchData
{
    public bool isSearched;
    public bool isShowAllChildren;
    public bool isShowSelfNotSearch;
}

/// <summary>A node that rebuilds a path from its name.</summary>
public interface IRefreshFullPath
{
    void RefreshFullPath();
}

/// <summary>
/// A node of a stored depth list: it keeps its depth, and its parent and child links exist only once the list has been
/// linked (<see cref="TreeElementUtility"/>).
/// </summary>
public class TreeElement
{
    public int m_ID;
    public string m_Name = string.Empty;
    public int m_Depth;
    public string? mIconName;

    [JsonIgnore]
    public TreeElement? m_Parent;

    [JsonIgnore]
    public List<TreeElement>? m_Children;

    [JsonIgnore]
    public int _searchChildCount;

    [JsonIgnore]
    public SearchData searchData;

    public TreeElement()
    {
    }

    public TreeElement(string name, int depth, int id)
    {
        m_Name = name;
        m_Depth = depth;
        m_ID = id;
    }

    public TreeElement(TreeElement other)
        : this(other.m_Name, other.m_Depth, other.m_ID) => mIconName = other.mIconName;

    [JsonIgnore]
    public int id { get => m_ID; set => m_ID = value; }

    [JsonIgnore]
    public string name { get => m_Name; set => m_Name = value; }

    [JsonIgnore]
    public int depth { get => m_Depth; set => m_Depth = value; }

    [JsonIgnore]
    public TreeElement? parent { get => m_Parent; set => m_Parent = value; }

    [JsonIgnore]
    public List<TreeElement>? children { get => m_Children; set => m_Children = value; }

    [JsonIgnore]
    public string? IconName { get => mIconName; set => mIconName = value; }

    [JsonIgnore]
    public int SearchChildCount { get => _searchChildCount; set => _searchChildCount = value; }

    [JsonIgnore]
    public bool hasChildren => m_Children is { Count: > 0 };

    public virtual bool IsShowRed() => false;

    public virtual TreeElement? Clone() => null;

    public override string ToString() => $"{m_Name} ({m_ID})";
}

/// <summary>A node of the mixer or container tree.</summary>
public class AudioTreeElement : TreeElement
{
    public AudioTreeType audioTreeType;

    public AudioTreeElement()
    {
    }

    public AudioTreeElement(string name, int depth, int id)
        : base(name, depth, id)
    {
    }

    public AudioTreeElement(TreeElement node)
        : base(node)
    {
    }

    public override TreeElement? Clone() => CopyInto(new AudioTreeElement(m_Name, m_Depth, m_ID));

    public virtual void Rename(string newName)
    {
    }

    public virtual object? GetReferenceObject() => null;

    public virtual bool CanStartDrag() => true;

    public virtual bool CanDragEndSuccess(TreeElement target) => true;

    protected T CopyInto<T>(T copy) where T : AudioTreeElement
    {
        copy.mIconName = mIconName;
        copy.searchData = searchData;
        copy.audioTreeType = audioTreeType;
        return copy;
    }
}

/// <summary>A node of the container tree; its container asset is loaded through the host on first use.</summary>
public class ContainerTreeElement : AudioTreeElement, IRefreshFullPath
{
    public ContainerType containerType;

    [JsonIgnore]
    public ContainerBase? m_ReferenceContainer;

    [JsonIgnore]
    public string fullPath = string.Empty;

    /// <summary>Clip index of an <see cref="ContainerType.AudioClipContainer"/> view node.</summary>
    public int subTreeIndex;

    public ContainerTreeElement()
    {
    }

    /// <summary>A node without container asset (the root kind).</summary>
    public ContainerTreeElement(string name, int depth, int id, ContainerType kind)
        : base(name, depth, id) => containerType = kind;

    public ContainerTreeElement(ContainerBase? container, string name, int depth, int id, ContainerType kind)
        : base(name, depth, id)
    {
        containerType = kind;
        audioTreeType = AudioTreeType.Containers;
        m_ReferenceContainer = container;
    }

    public ContainerTreeElement(ContainerBase? container, int clipIndex, string name, int depth, int id, ContainerType kind)
        : this(container, name, depth, id, kind) => subTreeIndex = clipIndex;

    /// <summary>
    /// The node's container asset: cached while its name matches the node's, otherwise loaded again from the
    /// container folder (a rename makes the cached one stale). None for the root kind.
    /// </summary>
    [JsonIgnore]
    public ContainerBase? referenceContainer
    {
        get
        {
            if (containerType == ContainerType.Root) return null;
            if (SoundAsset.Exists(m_ReferenceContainer) && m_ReferenceContainer!.name == m_Name) return m_ReferenceContainer;
            m_ReferenceContainer = null;
            RefreshFullPath();
            m_ReferenceContainer = SoundManager.LoadAsset<ContainerBase>(fullPath);
            if (m_ReferenceContainer is null) SoundLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "容器根据路径未加载到: {0}  name:{1}  id:{2}", fullPath, m_Name, m_ID));
            return m_ReferenceContainer;
        }
    }

    public override TreeElement? Clone() =>
        CopyInto(new ContainerTreeElement(m_Name, m_Depth, m_ID, containerType));

    public override object? GetReferenceObject() => referenceContainer;

    public void RefreshFullPath() =>
        fullPath = containerType == ContainerType.Root ? string.Empty : SoundFileUtil.GetContainerFolder + m_Name + SoundFileUtil.assetSuffix;

    public AudioLimitBox? GetAudioLimitBox() => referenceContainer?.mSoundSourceConfig?.AudioLimitBox;

    /// <summary>The configured volume, 1 without a container.</summary>
    public float GetVolume() => referenceContainer?.GetVolumeNew() ?? 1f;

    /// <summary>The configured volume plus a new random addition, 1 without a container.</summary>
    public float GetVolumeAdd() => referenceContainer?.GetVolumeAddNew() ?? 1f;

    public float GetPitch() => referenceContainer?.GetPitchNew() ?? 1f;

    public float GetPitchAdd() => referenceContainer?.GetPitchAddNew() ?? 1f;

    public AdditionBasicData? GetVolumeAddData() => referenceContainer?.GetVolumeAdd();

    public AdditionBasicData? GetPitchAddData() => referenceContainer?.GetPitchAdd();

    /// <summary>Whether this node or a container above it draws a random volume or pitch.</summary>
    public bool IsBelongRandom()
    {
        TreeElement? node = this;
        while (node is ContainerTreeElement c && c.referenceContainer is { } container)
        {
            if (container.IsRandomVolume() || container.IsRandomPitch()) return true;
            node = c.m_Parent;
        }
        return false;
    }

    public static bool IsNormalContainer(ContainerType kind) => kind is ContainerType.SoundSFX or ContainerType.SoundVoice or ContainerType.BGM;
}

/// <summary>A node of the mixer tree: a group of the project's mixer, found through the host by its name.</summary>
public class MixerTreeElement : AudioTreeElement, IRefreshFullPath
{
    public AudioMixerType audioMixerType;

    [JsonIgnore]
    public string fullPath = string.Empty;

    [JsonIgnore]
    public AudioMixerGroup? m_AudioGroup;

    public MixerTreeElement()
    {
    }

    public MixerTreeElement(string name, int depth, int id, AudioMixerType mixerType)
        : base(name, depth, id)
    {
        audioMixerType = mixerType;
        audioTreeType = AudioTreeType.Mixers;
    }

    [JsonIgnore]
    public AudioMixerGroup? audioMixer
    {
        get
        {
            if (string.IsNullOrEmpty(fullPath)) RefreshFullPath();
            if (m_AudioGroup is not null && m_AudioGroup != null && m_AudioGroup.Name == m_Name) return m_AudioGroup;
            m_AudioGroup = SoundManager.GetAssetBundleSubAssetByPathAndName(fullPath, m_Name) as AudioMixerGroup;
            return m_AudioGroup;
        }
    }

    public override TreeElement? Clone() => CopyInto(new MixerTreeElement(m_Name, m_Depth, m_ID, audioMixerType));

    public void RefreshFullPath() => fullPath = SoundFileUtil.SoundMixerPath;
}
