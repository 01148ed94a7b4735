using System.Text;
using System.Text.Json;
using Engine.Audio;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Settings;
using Sound.Storage;
using Sound.Tree;

namespace Sound.Authoring;

/// <summary>
/// A sound project being authored outside the game: containers, events, default events and the mixer, with their IDs,
/// depths and links kept as the lookups expect, written out as the files the host's loaders read (the root, the three
/// lists, one file per container and event, and the mixer). Content generators and tests build projects with it.
/// </summary>
public sealed class SoundProject
{
    private readonly Dictionary<string, ContainerBase> containers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEvent> events = new(StringComparer.Ordinal);
    private readonly List<(string Name, string? Parent, float Volume)> mixerGroups = [];

    /// <param name="rootPath">The sound root folder of the global setting, ending with "/".</param>
    public SoundProject(string rootPath)
    {
        if (!rootPath.EndsWith('/')) throw new ArgumentException("The sound root folder must end with \"/\".", nameof(rootPath));
        RootPath = rootPath;
        Root = new VQSoundResources { name = "VQSoundResources" };
        Tree = new TreeAsset { name = "TreeAsset" };
        Events = new EventListAsset { name = "EventListAsset", noEnterTreeList = [] };
        Mixers = new MixerListAsset { name = "MixerListAsset" };
        Root.InitDefault(Tree, Events, Mixers);
        ContainerRoot = new ContainerTreeElement(TreeAsset.RootName, 0, NextSoundId(), ContainerType.Root) { audioTreeType = AudioTreeType.Containers };
        Tree.treeElements = [ContainerRoot];
        EventRoot = new EventElement("Root", -1, 0, SoundEventType.EventFolder);
        Events.soundEventList = [EventRoot];
        MixerRoot = new MixerTreeElement("SoundMixer", 0, NextSoundId(), AudioMixerType.Mixer);
        Mixers.mixerList = [MixerRoot];
        AddMixerGroup(SoundFileUtil.masterGroupName, null);
    }

    public string RootPath { get; }

    public VQSoundResources Root { get; }

    public TreeAsset Tree { get; }

    public EventListAsset Events { get; }

    public MixerListAsset Mixers { get; }

    public ContainerTreeElement ContainerRoot { get; }

    public EventElement EventRoot { get; }

    public MixerTreeElement MixerRoot { get; }

    public IReadOnlyDictionary<string, ContainerBase> Containers => containers;

    /// <summary>Adds a mixer group under another (none: the master, which the project starts with).</summary>
    public MixerTreeElement AddMixerGroup(string name, string? parent, float volumeDb = 0f)
    {
        var parentNode = parent is null ? MixerRoot : Mixers.mixerList!.Find(m => m.m_Name == parent) ?? throw new ArgumentException($"No mixer group {parent}.", nameof(parent));
        var node = new MixerTreeElement(name, parentNode.m_Depth + 1, NextSoundId(), parent is null ? AudioMixerType.GroupMaster : AudioMixerType.Group);
        Link(parentNode, node);
        Mixers.TreeToList();
        mixerGroups.Add((name, parent, volumeDb));
        return node;
    }

    /// <summary>Adds a container of the kind with its creation defaults, which <paramref name="setup"/> may change.</summary>
    public ContainerTreeElement AddContainer(ContainerTreeElement? parent, ContainerType kind, string name, Action<ContainerBase>? setup = null)
    {
        if (containers.ContainsKey(name) || name == TreeAsset.RootName) throw new ArgumentException($"The project already has a container named {name}.", nameof(name));
        var parentNode = parent ?? ContainerRoot;
        var asset = TreeAsset.CreateAssetObject(kind, name + SoundFileUtil.assetSuffix) ?? throw new ArgumentException($"No container asset of kind {kind}.", nameof(kind));
        asset.name = name;
        setup?.Invoke(asset);
        var node = new ContainerTreeElement(asset, name, parentNode.m_Depth + 1, NextSoundId(), kind);
        Link(parentNode, node);
        Tree.TreeToList();
        containers[name] = asset;
        return node;
    }

    /// <summary>A sound-effect (or music) container playing one clip at a resource path.</summary>
    public ContainerTreeElement AddClipContainer(ContainerTreeElement? parent, ContainerType kind, string name, string clipPath, Action<SoundSfxContainer>? setup = null) =>
        AddContainer(parent, kind, name, asset =>
        {
            var sfx = (SoundSfxContainer)asset;
            sfx.mReferenceAudioClipBox!.clipInfoList!.Add(new ReferenceAudioClipItemInfo
            {
                nameStr = Path.GetFileNameWithoutExtension(clipPath),
                audioClipFullPath = clipPath,
                audioClipInfo = new AudioClipInfo(),
            });
            setup?.Invoke(sfx);
        });

    /// <summary>Adds an event folder under another (none: the top).</summary>
    public EventElement AddEventFolder(string name, EventElement? parent = null)
    {
        var parentNode = parent ?? EventRoot;
        var node = new EventElement(name, parentNode.m_Depth + 1, NextEventId(), SoundEventType.EventFolder);
        Link(parentNode, node);
        Events.TreeToList();
        return node;
    }

    /// <summary>Adds an event of the rows in a folder (none: the top).</summary>
    public EventElement AddEvent(string name, EventElement? folder, params SubSoundEvent[] rows)
    {
        if (name.Contains(':', StringComparison.Ordinal)) throw new ArgumentException("Event names carry no \":\".", nameof(name));
        if (events.ContainsKey(name)) throw new ArgumentException($"The project already has an event named {name}.", nameof(name));
        var parentNode = folder ?? EventRoot;
        var node = new EventElement(name, parentNode.m_Depth + 1, NextEventId(), SoundEventType.SoundEvent);
        Link(parentNode, node);
        Events.TreeToList();
        events[name] = new SoundEvent { name = name, elementList = [.. rows] };
        return node;
    }

    /// <summary>The four events kept outside the tree: the music and the effects switches, off and on.</summary>
    public void AddDefaultEvents()
    {
        foreach (var d in SoundFileUtil.defaultEventAssetArray)
        {
            var name = Path.GetFileNameWithoutExtension(d.defaultName);
            var e = new SoundEvent { name = name, elementList = [new SubSoundEvent(d.defaultType, null)] };
            events[name] = e;
            Events.AddEventToNoEnterTree(e);
        }
    }

    /// <summary>A row of an action on a target node.</summary>
    public static SubSoundEvent Row(ExecuteSoundType action, ContainerTreeElement? target, float delay = 0, float fade = 0, float value = 0,
        SetValueType kind = SetValueType.Relative, int probability = 100)
    {
        var row = new SubSoundEvent(true, action, delay, fade, value, kind, probability);
        if (target is not null) row.SetReferenceBox(target);
        return row;
    }

    /// <summary>Every file of the project by its path below the resources folder, as text.</summary>
    public SortedDictionary<string, string> Files()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var containerFolder = RootPath + "VQSound/Containers/";
        var eventFolder = RootPath + "VQSound/Events/";
        string PathOf(SoundAsset a) => a switch
        {
            SoundEvent e => eventFolder + e.name + SoundFileUtil.assetSuffix,
            _ => containerFolder + a.name + SoundFileUtil.assetSuffix,
        };
        void Add(SoundAsset a) => files[PathOf(a)] = SoundAssetJson.Write(a, PathOf);
        Add(Root);
        Add(Tree);
        Add(Events);
        Add(Mixers);
        foreach (var c in containers.Values) Add(c);
        foreach (var e in events.Values) Add(e);
        files[RootPath + "VQSound/AudioMixers/SoundMixer.mixer"] = MixerFile();
        return files;
    }

    /// <summary>Writes every file below <paramref name="resourcesFolder"/>.</summary>
    public void WriteTo(string resourcesFolder)
    {
        foreach (var (relative, text) in Files())
        {
            var path = Path.Combine(resourcesFolder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
    }

    private string MixerFile()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("groups");
            foreach (var (name, parent, volume) in mixerGroups)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                if (parent is not null) w.WriteString("parent", parent);
                w.WriteNumber("volume", volume);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private int NextSoundId() => ++Root.soundAddID;

    private int NextEventId() => ++Root.eventAddID;

    private static void Link(TreeElement parent, TreeElement child)
    {
        child.m_Parent = parent;
        (parent.m_Children ??= []).Add(child);
    }

    /// <summary>The mixer this project's file describes (for tools that render without the file).</summary>
    public AudioMixer BuildMixer()
    {
        var mixer = new AudioMixer("SoundMixer");
        foreach (var (name, parent, volume) in mixerGroups) mixer.AddGroup(name, parent is null ? null : mixer.FindGroup(parent), volume);
        return mixer;
    }
}
