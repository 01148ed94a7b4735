using Engine.Audio;
using Engine.Core;
using Engine.Resources;
using Sound.Authoring;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Tree;
using TestSupport;

namespace Sound.Tests;

/// <summary>
/// A fresh host with the sound middleware installed over content of the test's own: the global setting, the project a
/// test builds (written out as files and read back through the host's loaders), clips made in code, and the sound
/// engine's object as the first scene would make it. Frames are 1/64 s, and the audio clock moves with them.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    public const string Root = "Audio/";

    public SoundWorld(bool audioLog = true)
    {
        Host = new TestHost(SoundModule.WithDependencies, TestContent.Own);
        Host.WriteContent("Resources/SoundGlobalSetting.json", $$"""{"audioLog": {{(audioLog ? "true" : "false")}}, "rootPath": "{{Root}}"}""");
        Host.WriteContent("Resources/SettingAsset.json", """{"Language": "English"}""");
        Project = new SoundProject(Root);
    }

    public TestHost Host { get; }

    public SoundProject Project { get; }

    public VQSoundScript Script => VQSoundScript.Instance ?? throw new InvalidOperationException("Call Start first.");

    public PlayContainerManager Executor => Script.mContainerManager!;

    public IEnumerable<string> SoundLogs => Host.Logs.Select(l => l.Message).Where(m => m.Contains("AudioLog : ", StringComparison.Ordinal));

    /// <summary>A clip of <paramref name="seconds"/> at 48 kHz, constant <paramref name="level"/>, written as a WAV resource.</summary>
    public string Clip(string name, float seconds, float level = 0.5f, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * AudioSystem.OutputRate);
        var data = Enumerable.Repeat(level, frames * channels).ToArray();
        var relative = Root + "Clips/" + name + ".wav";
        var path = Path.Combine(Host.ContentFolder, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var file = File.Create(path)) WavCodec.WritePcm16(file, data, channels, AudioSystem.OutputRate);
        ResourceStore.Refresh();
        return relative;
    }

    /// <summary>A sound-effect container playing a new clip of the given length.</summary>
    public ContainerTreeElement Sfx(string name, float seconds, ContainerTreeElement? parent = null, Action<SoundSfxContainer>? setup = null) =>
        Project.AddClipContainer(parent, ContainerType.SoundSFX, name, Clip(name, seconds), setup);

    /// <summary>An event of the rows.</summary>
    public void Event(string name, params SubSoundEvent[] rows) => Project.AddEvent(name, null, rows);

    /// <summary>Writes the project and makes the sound engine's object.</summary>
    public void Start()
    {
        Project.WriteTo(Path.Combine(Host.ContentFolder, "Resources"));
        ResourceStore.Refresh();
        SoundEnterScript.SoundObjectInit();
    }

    public Caches.ExecuteSoundEventReturnData? Run(string eventName, Transform? parent = null, Caches.ExecuteSoundEventReturnData? data = null) =>
        SoundManager.ExecuteEvent(eventName, parent, data);

    /// <summary>The running instances of a container, oldest first.</summary>
    public List<Caches.PlayContainerCacheData> Instances(string container) =>
        Executor.FindPlayContainerCache(container)?.m_PlayContainerList ?? [];

    /// <summary>The project's node of the name, as the game loaded it.</summary>
    public ContainerTreeElement Node(string name) =>
        VQSoundResources.instance!.treeAsset!.treeElements!.Single(e => e.m_Name == name);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.Step(s);

    public void Dispose() => Host.Dispose();
}
