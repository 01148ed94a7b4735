using System.Text;
using Engine.Audio;
using Sound.Authoring;
using Sound.Containers;
using Sound.Execution;
using ToolSupport;

namespace SoundGenerator;

/// <summary>One file the generator writes: its path below the content folder and its bytes.</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);

/// <summary>
/// The game's sound project: the events the game names, the containers and clips they play, the mixer, and the global
/// setting that points the middleware at them.
/// </summary>
public static class GameSounds
{
    public const string RootPath = "Audio/";
    public const string ClickClip = RootPath + "Clips/ButtonClick.wav";
    public const string SettingFile = "Resources/SoundGlobalSetting.json";

    /// <summary>The folder the generator owns: everything in it comes from here.</summary>
    public const string OwnedFolder = "Resources/Audio";

    /// <summary>The project as the game's loaders read it.</summary>
    public static SoundProject Project()
    {
        var project = new SoundProject(RootPath);
        project.AddMixerGroup("BGM", "Master");
        project.AddMixerGroup("SFX", "Master");
        project.AddMixerGroup("VO", "Master");

        var ui = project.AddContainer(null, ContainerType.ActorMixer, "UI", c => c.SetMixerGroup("SFX"));
        var click = project.AddClipContainer(ui, ContainerType.SoundSFX, "ButtonClick", ClickClip, c =>
        {
            c.SetMixerGroup("SFX");
            var config = c.mSoundSourceConfig!;
            // A hair of pitch spread keeps a run of taps from sounding mechanical.
            config.pitchAdd = new AdditionBasicData(-0.03f, 0.03f, -3f, 3f) { isRandom = true };
            // Quick taps overlap a little; the oldest gives way beyond four.
            config.mAudioLimitBox = new AudioLimitBox { limitSound = true, limitCount = 4, discardType = DiscardType.DiscardOldest };
        });

        var common = project.AddEventFolder("Common");
        project.AddEvent("Commonbutton", common, SoundProject.Row(ExecuteSoundType.Play, click));
        project.AddDefaultEvents();
        return project;
    }

    /// <summary>Every file, by its path below the content folder.</summary>
    public static List<GeneratedFile> Generate() => Invariant.Run(Make);

    private static List<GeneratedFile> Make()
    {
        var files = new List<GeneratedFile>
        {
            new(SettingFile, Encoding.UTF8.GetBytes("{\n  \"audioLog\": true,\n  \"rootPath\": \"" + RootPath + "\"\n}\n")),
            new("Resources/" + ClickClip, Wav(Synth.ButtonClick())),
        };
        foreach (var (relative, text) in Project().Files())
            files.Add(new GeneratedFile("Resources/" + relative, new UTF8Encoding(false).GetBytes(text)));
        return files;
    }

    /// <summary>The files in the folders the generator owns (to find ones it no longer writes).</summary>
    public static IEnumerable<string> OwnedFiles(string content)
    {
        var folder = Path.Combine(content, OwnedFolder);
        return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories) : [];
    }

    /// <summary>Writes every file and removes owned files it no longer makes; gives the paths written and removed.</summary>
    public static (List<string> Written, List<string> Removed) Write(string content)
    {
        var files = Generate();
        var written = new List<string>();
        foreach (var f in files)
        {
            var path = Path.Combine(content, f.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
            written.Add(f.RelativePath);
        }
        var keep = files.Select(f => Path.GetFullPath(Path.Combine(content, f.RelativePath))).ToHashSet();
        var removed = new List<string>();
        foreach (var stale in OwnedFiles(content).Where(p => !keep.Contains(Path.GetFullPath(p))).ToList())
        {
            File.Delete(stale);
            removed.Add(Path.GetRelativePath(content, stale));
        }
        return (written, removed);
    }

    private static byte[] Wav(float[] mono)
    {
        using var ms = new MemoryStream();
        WavCodec.WritePcm16(ms, mono, 1, Synth.Rate);
        return ms.ToArray();
    }
}
