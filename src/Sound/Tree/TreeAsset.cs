using Sound.Authoring;
using Sound.Containers;
using Sound.Project;
using Sound.Settings;
using Sound.Utilities;

namespace Sound.Tree;

/// <summary>
/// The container tree as a stored depth list; element 0 is the container root "Audio_Mixer". The game reads it (by
/// ID, through the run-time cache); the edits serve the authoring tool and end with a broadcast of the change.
/// </summary>
public sealed class TreeAsset : SoundAsset, INeedInitSerialize, INeedBroadcastDataChange
{
    public const string RootName = "Audio_Mixer";

    public List<ContainerTreeElement>? treeElements;

    public ContainerTreeElement? RootItem => treeElements is { Count: > 0 } list ? list[0] : null;

    public void Init()
    {
        var root = VQSoundResources.instance;
        var id = root is null ? 0 : ++root.soundAddID;
        treeElements = [new ContainerTreeElement(RootName, 0, id, ContainerType.Root) { audioTreeType = AudioTreeType.Containers }];
    }

    public void OnDataChangeNeedBroadcast() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.OnDataChange_Container, null);

    /// <summary>The first node in list order with the ID, or none.</summary>
    public ContainerTreeElement? GetElementByID(int id)
    {
        foreach (var e in treeElements ?? []) if (e.m_ID == id) return e;
        return null;
    }

    public ContainerTreeElement? GetContainerTreeElementByName(string name) =>
        treeElements?.FirstOrDefault(e => e.m_Name == name);

    public ContainerTreeElement? GetContainerTreeElementByContainer(ContainerBase container) =>
        treeElements?.FirstOrDefault(e => ReferenceEquals(e.referenceContainer, container));

    public bool IsRepeatName(string name) => (treeElements ?? []).Any(e => e.m_Name.LowerIsEqual(name));

    public int GetCurMaxID() => treeElements is { Count: > 0 } list ? list.Max(e => e.m_ID) : int.MinValue;

    public static int GetContainerDepth(TreeElement? parent) => parent is null ? 0 : parent.m_Depth + 1;

    /// <summary>Adds a new container of the kind under the parent, with a file and asset of its own.</summary>
    public ContainerTreeElement? AddContainer(ContainerTreeElement parent, ContainerType kind, string name)
    {
        parent.searchData.isShowAllChildren = true;
        var resources = VQSoundResources.instance;
        var id = resources?.GetSoundID() ?? GetCurMaxID() + 1;
        var (path, finalName) = SoundFileUtil.GetContainerPath(kind, name);
        if (string.IsNullOrEmpty(path))
        {
            SoundLog.LogError("路径解析错误");
            return null;
        }
        var asset = CreateAssetObject(kind, path);
        var node = new ContainerTreeElement(asset, finalName, parent.m_Depth + 1, id, kind) { m_Parent = parent };
        (parent.m_Children ??= []).Add(node);
        RefreshModel();
        return node;
    }

    public ContainerTreeElement? AddContainerInRoot(ContainerType kind, string name) =>
        RootItem is { } root ? AddContainer(root, kind, name) : null;

    /// <summary>A new container asset of the class of the kind, with the kind's creation defaults.</summary>
    public static ContainerBase? CreateAssetObject(ContainerType kind, string path)
    {
        ContainerBase? asset = kind switch
        {
            ContainerType.ActorMixer => AssetObjectExtension.CreateInstance<MixerContainer>(path),
            ContainerType.SwitchContainer => AssetObjectExtension.CreateInstance<SwitchContainer>(path),
            ContainerType.RandomContainer => AssetObjectExtension.CreateInstance<RandomContainer>(path),
            ContainerType.SequenceContainer => AssetObjectExtension.CreateInstance<SequenceContainer>(path),
            ContainerType.BlendContainer => AssetObjectExtension.CreateInstance<BlendContainer>(path),
            ContainerType.SoundSFX => AssetObjectExtension.CreateInstance<SoundSfxContainer>(path),
            ContainerType.SoundVoice => AssetObjectExtension.CreateInstance<SoundVoiceContainer>(path),
            ContainerType.SoundEmpty => AssetObjectExtension.CreateInstance<SoundEmptyContainer>(path),
            ContainerType.BGM => AssetObjectExtension.CreateInstance<BGMContainer>(path),
            _ => null,
        };
        asset?.Init(kind);
        return asset;
    }

    /// <summary>Removes a node and its subtree (the container root cannot go).</summary>
    /// <exception cref="InvalidOperationException">The node is the container root.</exception>
    public void DeleteContainer(ContainerTreeElement node)
    {
        if (ReferenceEquals(node, RootItem)) throw new InvalidOperationException("不能删除容器的根节点");
        foreach (var e in treeElements ?? []) Engine.Core.Log.Info("是否是在列表中找到的:  " + ReferenceEquals(e, node));
        node.m_Parent?.m_Children?.Remove(node);
        RecursionDeleteNode(node);
        RefreshModel();
    }

    public void DeleteContainers(IEnumerable<ContainerTreeElement> nodes)
    {
        foreach (var node in nodes)
        {
            if (node.m_Depth <= 0)
            {
                SoundLog.LogWarning("不能删除root,已跳过此操作");
                continue;
            }
            node.m_Parent?.m_Children?.Remove(node);
            RecursionDeleteNode(node);
        }
        RefreshModel();
    }

    /// <summary>Walks the subtree; whether deleting a node deletes its file is the authoring tool's business.</summary>
    public void RecursionDeleteNode(TreeElement node)
    {
        foreach (var child in node.m_Children ?? []) RecursionDeleteNode(child);
    }

    public void RemoveContainerReference(string name)
    {
    }

    public void DeleteAllContainerAssets()
    {
        Init();
        RefreshModel();
        OnDataChangeNeedBroadcast();
    }

    /// <summary>Writes the tree back into the list and tells listeners.</summary>
    public void RefreshModel()
    {
        TreeToList();
        OnDataChangeNeedBroadcast();
    }

    public void TreeToList()
    {
        if (RootItem is not { } root) return;
        var list = new List<ContainerTreeElement>();
        TreeElementUtility.TreeToList(root, list);
        treeElements = list;
    }

    public void ListToTree()
    {
        if (treeElements is not null) TreeElementUtility.ListToSubTree(treeElements);
    }

    public void SerializeTreeAssetStruct()
    {
        if (treeElements is { Count: > 0 }) TreeElementUtility.ListToSubTree(treeElements);
    }

    /// <summary>
    /// A view of the node's subtree with depths relative to it, behind a hidden root; every clip of a leaf clip
    /// container shows as a view node of its own.
    /// </summary>
    public List<ContainerTreeElement> GetSubTreeByElement(ContainerTreeElement node)
    {
        var result = new List<ContainerTreeElement> { new("root", -1, 0, ContainerType.Root) };
        var nextId = GetCurMaxID() + 1;
        if (!node.hasChildren)
        {
            AddSubContainerTreeAudioClipContainer(result, node, 0, ref nextId);
            return result;
        }
        AddRecursionContainerAndAudioClip(result, node, 0, ref nextId);
        return result;
    }

    /// <summary>Appends a copy of the node as a top node and copies of its subtree; direct children take the next IDs.</summary>
    public static void AddSubTreeByElement(List<ContainerTreeElement> list, ContainerTreeElement node, ref int id)
    {
        if (node.Clone() is not ContainerTreeElement top) return;
        top.m_Depth = 0;
        top.m_ID = ++id;
        list.Add(top);
        foreach (var child in node.m_Children ?? [])
        {
            if (child is not ContainerTreeElement c || c.Clone() is not ContainerTreeElement copy) continue;
            copy.m_Depth = 1;
            copy.m_ID = ++id;
            list.Add(copy);
            AddRecursion(list, c, 2);
        }
    }

    /// <summary>Copies of the node's descendants, the first level at <paramref name="depth"/>.</summary>
    public static void AddRecursion(List<ContainerTreeElement> list, ContainerTreeElement node, int depth)
    {
        foreach (var child in node.m_Children ?? [])
        {
            if (child is not ContainerTreeElement c || c.Clone() is not ContainerTreeElement copy) continue;
            copy.m_Depth = depth;
            list.Add(copy);
            AddRecursion(list, c, depth + 1);
        }
    }

    public static void AddRecursionContainer(List<ContainerTreeElement> list, ContainerTreeElement node, int depth) => AddRecursion(list, node, depth);

    public void AddRecursionContainerAndAudioClip(List<ContainerTreeElement> list, ContainerTreeElement node, int depth, ref int nextId)
    {
        foreach (var child in node.m_Children ?? [])
        {
            if (child is not ContainerTreeElement c || c.Clone() is not ContainerTreeElement copy) continue;
            copy.m_Depth = depth;
            list.Add(copy);
            if (c.hasChildren) AddRecursionContainerAndAudioClip(list, c, depth + 1, ref nextId);
            else AddSubContainerTreeAudioClipContainer(list, c, depth + 1, ref nextId);
        }
    }

    /// <summary>One view node per clip of a leaf clip container, at <paramref name="depth"/>.</summary>
    public static void AddSubContainerTreeAudioClipContainer(List<ContainerTreeElement> list, ContainerTreeElement node, int depth, ref int nextId)
    {
        if (!ContainerTreeElement.IsNormalContainer(node.containerType)) return;
        if (node.referenceContainer is not ICanGetAllReferenceAudioClip clips || node.referenceContainer is not { } asset) return;
        var names = clips.GetAllReferenceAudioClipNameList();
        for (var i = 0; i < names.Count; i++)
            list.Add(new ContainerTreeElement(asset, i, asset.name, depth, nextId++, ContainerType.AudioClipContainer));
    }
}

/// <summary>The mixer-group tree as a stored depth list: element 0 the mixer root, element 1 the master group "Master".</summary>
public sealed class MixerListAsset : SoundAsset, INeedInitSerialize, INeedBroadcastDataChange
{
    public List<MixerTreeElement>? mixerList;

    public MixerTreeElement? RootItem => mixerList is { Count: > 0 } list ? list[0] : null;

    /// <summary>A new project's list is written by its generator with its root and master group; nothing to do here.</summary>
    public void Init()
    {
    }

    public void OnDataChangeNeedBroadcast() => CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.OnDataChange_MixerListAsset, null);

    public MixerTreeElement? GetElementByID(int id) => mixerList?.FirstOrDefault(e => e.m_ID == id);

    public bool IsRepeatName(string name) => (mixerList ?? []).Any(e => e.m_Name.LowerIsEqual(name));

    public static int GetContainerDepth(TreeElement? parent) => parent is null ? 0 : parent.m_Depth + 1;

    /// <summary>The master group's ID: element 1, named "Master" at depth 1; -1 (logged) otherwise.</summary>
    public int GetMasterID()
    {
        if (mixerList is not { Count: >= 2 } list)
        {
            SoundLog.LogError("获取Master的id失败!");
            return -1;
        }
        var master = list[1];
        if (master.m_Depth == 1 && master.m_Name == SoundFileUtil.masterGroupName) return master.m_ID;
        SoundLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Master的名字或者depth不正确 name:{0}  depth:{1}", master.m_Name, master.m_Depth));
        return -1;
    }

    /// <exception cref="InvalidOperationException">The node is the mixer root.</exception>
    public void DeleteMixerElement(MixerTreeElement node)
    {
        if (ReferenceEquals(node, RootItem)) throw new InvalidOperationException("不能删除容器的根节点");
        node.m_Parent?.m_Children?.Remove(node);
        node.m_Parent = null;
        TreeToList();
        OnDataChangeNeedBroadcast();
    }

    public void TreeToList()
    {
        if (RootItem is not { } root) return;
        var list = new List<MixerTreeElement>();
        TreeElementUtility.TreeToList(root, list);
        mixerList = list;
    }

    public void ListToTree()
    {
        if (mixerList is not null) TreeElementUtility.ListToSubTree(mixerList);
    }

    public List<MixerTreeElement> GetSubTreeByElement(MixerTreeElement node)
    {
        var result = new List<MixerTreeElement> { new("Root", -1, 0, AudioMixerType.Root) };
        AddRecursionContainer(result, node, 0);
        return result;
    }

    public static void AddRecursionContainer(List<MixerTreeElement> list, MixerTreeElement node, int depth)
    {
        foreach (var child in node.m_Children ?? [])
        {
            if (child is not MixerTreeElement m || m.Clone() is not MixerTreeElement copy) continue;
            copy.m_Depth = depth;
            list.Add(copy);
            AddRecursionContainer(list, m, depth + 1);
        }
    }
}
