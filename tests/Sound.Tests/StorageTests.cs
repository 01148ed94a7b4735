/*
 * Checks how sound assets are written to files and read back, and how the host's loaders react to
 * good, broken and missing files. Projects are built with SoundProject, written under the host's
 * Resources folder and made visible with ResourceStore.Refresh before anything is loaded.
 * SoundAssetJson throws on a bad file, while SoundProjectLoaders answers with null, and the tests
 * cover both levels.
 */
using System.Text;
using Sound.Authoring;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Storage;
using Sound.Tree;
using TestSupport;

namespace Sound.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Own);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_asset_class_reads_back_as_written_and_the_file_keeps_only_stored_fields()
    {
        var project = new SoundProject("Audio/");
        // One container per type, apart from the two excluded ones. Dividing by 8 gives each kind
        // its own delay, and eighths are exact in binary, so writing them as text loses nothing.
        foreach (var kind in Enum.GetValues<ContainerType>().Where(k => k is not ContainerType.Root and not ContainerType.AudioClipContainer))
            project.AddContainer(null, kind, kind.ToString(), c => c.mSoundSourceConfig!.mDelay = (int)kind / 8f);
        var target = project.AddClipContainer(null, ContainerType.SoundSFX, "Clip", "Audio/Clips/c.wav");
        var row = SoundProject.Row(ExecuteSoundType.SetLPF, target, 0.25f, 1f, 30f, SetValueType.Absolute, 70);
        // Adds a mutex entry so that the nested list takes part in the round trip as well.
        row.AddMutex();
        project.AddEvent("E", null, row);
        project.AddDefaultEvents();
        project.WriteTo(Path.Combine(host.ContentFolder, "Resources"));
        Engine.Resources.ResourceStore.Refresh();

        foreach (var (path, text) in project.Files().Where(f => f.Key.EndsWith(".asset", StringComparison.Ordinal)))
        {
            var asset = SoundAssetJson.Read(Encoding.UTF8.GetBytes(text), Path.GetFileNameWithoutExtension(path));
            // Reading and writing again must give the same text, so a field lost or reordered on
            // either side shows up. The callback supplies the path stored for a referenced asset,
            // with events and containers in separate folders.
            Assert.Equal(text, SoundAssetJson.Write(asset, a => "Audio/VQSound/" + (a is SoundEvent ? "Events/" : "Containers/") + a.name + ".asset"));
        }
        var root = (VQSoundResources)Engine.Resources.ResourceStore.Load<SoundAsset>(project.Files().Keys.First(k => k.EndsWith("VQSoundResources.asset", StringComparison.Ordinal)))!;
        Assert.True(root.isNeedSerialize);
        // The four entries are those from AddDefaultEvents; event E went into the tree list.
        // Counting the non-null ones proves that their references resolved on loading.
        Assert.Equal(4, root.mEventListAsset!.noEnterTreeList!.Count(e => e is not null));
        var text0 = project.Files().First(f => f.Key.EndsWith("Containers/BGM.asset", StringComparison.Ordinal)).Value;
        // The play position is run-time state and must stay out of the file.
        Assert.DoesNotContain("mCurPlayChildIndex", project.Files().First(f => f.Key.EndsWith("RandomContainer.asset", StringComparison.Ordinal)).Value);
        // The type name has to be the first property, with the fields after it.
        Assert.StartsWith("{\n  \"$type\": \"BGMContainer\",\n  \"mSoundSourceConfig\"", text0);
    }

    /// <summary>
    /// The cases are a type name that is no sound asset, a missing type, a field of the wrong kind,
    /// and text that is not JSON. The message names the field in the third case and the asset in
    /// the last.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "Process", "StartInfo": {}}""", "names no sound asset class")]
    [InlineData("""{"mDelay": 1}""", "names no sound asset class")]
    [InlineData("""{"$type": "SoundEvent", "elementList": 3}""", "elementList")]
    [InlineData("not json", "Bad")]
    public void A_file_that_is_no_asset_of_a_known_class_is_refused_naming_why(string json, string problem)
    {
        var ex = Assert.Throws<InvalidDataException>(() => SoundAssetJson.Read(Encoding.UTF8.GetBytes(json), "Bad"));
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        host.WriteContent("Resources/Audio/Bad.asset", json);
        // The loader turns the exception into null and an error that names the path, so one bad
        // file does not stop its caller.
        Assert.Null(SoundProjectLoaders.LoadAsset("Audio/Bad.asset"));
        Assert.Contains(host.Errors, e => e.Contains("Audio/Bad.asset could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hosts_loaders_find_project_assets_mixer_groups_and_clips_at_resource_paths_and_nothing_outside()
    {
        var project = new SoundProject("Audio/");
        project.AddMixerGroup("SFX", "Master", -6);
        project.WriteTo(Path.Combine(host.ContentFolder, "Resources"));
        Engine.Resources.ResourceStore.Refresh();
        Assert.IsType<TreeAsset>(SoundProjectLoaders.LoadAsset("Audio/VQSound/Containers/TreeAsset.asset"));
        // A group is found by its name inside the mixer file, with its parent linked and its level
        // kept in decibels.
        var sfx = Assert.IsType<Engine.Audio.AudioMixerGroup>(SoundProjectLoaders.LoadMixerGroup("Audio/VQSound/AudioMixers/SoundMixer.mixer", "SFX"));
        Assert.Equal(("Master", -6f), (sfx.Parent!.Name, sfx.VolumeDb));
        // An unknown group, a path that climbs out of the content folder and a missing clip give
        // null without an exception.
        Assert.Null(SoundProjectLoaders.LoadMixerGroup("Audio/VQSound/AudioMixers/SoundMixer.mixer", "VO"));
        Assert.Null(SoundProjectLoaders.LoadAsset("../../etc/passwd"));
        Assert.Null(SoundProjectLoaders.LoadClip("Audio/Clips/none.wav", null));
    }
}
