/*
 * Checks the sound content that ships with the game, not content made by a test. One test compares
 * the committed files with fresh generator output, one follows the references from events and tree
 * nodes to containers, clips and mixer groups, and one plays the button click and measures the
 * mixed audio with Python. The last two call SoundObjectInit first, since that loads the project
 * they read. Both also require an empty error list, so a problem that is only logged still fails
 * them.
 */
using Engine.Audio;
using Engine.Resources;
using Sound.Containers;
using Sound.Project;
using SoundGenerator;
using TestSupport;

namespace Sound.Tests;

public sealed class ShippedSoundTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clips compare by their samples within one step: another machine may round a synthesised sample the other way.
    /// The generator runs as on a German desktop: its texts must not depend on the machine's number format.
    /// </summary>
    [Fact]
    public void The_committed_sound_project_and_clips_are_what_the_generator_writes()
    {
        var content = RepositoryPaths.Content;
        // Differences are collected and reported together at the end, so one run shows the full
        // list of files to regenerate.
        var problems = new List<string>();
        var generated = MachineCulture.Run(MachineCulture.German, GameSounds.Generate);
        foreach (var f in generated)
        {
            var path = Path.Combine(content, f.RelativePath);
            // Three outcomes per file: missing, a WAV compared with tolerance through SameSamples,
            // or anything else compared byte for byte.
            if (!File.Exists(path)) problems.Add($"{f.RelativePath} is missing");
            else if (f.RelativePath.EndsWith(".wav", StringComparison.Ordinal))
            {
                if (!SameSamples(File.ReadAllBytes(path), f.Bytes)) problems.Add($"{f.RelativePath} has other samples");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes)) problems.Add($"{f.RelativePath} differs");
        }
        // Both sides go through GetFullPath, so differences in separators or relative parts do not
        // make a current file look stale.
        var expected = generated.Select(f => Path.GetFullPath(Path.Combine(content, f.RelativePath))).ToHashSet();
        // The reverse direction: a file the generator claims as its own but no longer writes is
        // reported too, which catches leftovers after a sound is renamed or removed.
        foreach (var stale in GameSounds.OwnedFiles(content).Where(p => !expected.Contains(Path.GetFullPath(p))))
            problems.Add($"{Path.GetRelativePath(content, stale)} is not made by the generator");
        Assert.True(problems.Count == 0, "Run `dotnet run --project tools/SoundGenerator` and commit the result:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_shipped_event_finds_its_rows_targets_and_every_clip_container_its_clip()
    {
        SoundEnterScript.SoundObjectInit();
        var root = VQSoundResources.instance;
        Assert.NotNull(root);
        var events = root!.eventListAsset!.soundEventList!.Where(e => e.soundEventType == SoundEventType.SoundEvent).ToList();
        // Also guards the loop below, which would pass without checking anything if the tree held
        // no events.
        Assert.Contains(events, e => e.m_Name == "Commonbutton");
        foreach (var e in events.Select(e => e.referenceEvent).Concat(root.eventListAsset.noEnterTreeList ?? []))
        {
            Assert.NotNull(e);
            // Row types that act on everything, such as MuteOther, have no target container and
            // are skipped; the others must resolve to a loaded one.
            foreach (var row in e!.elementList!)
                if (!Utilities.RuntimeUtils.IsControlAll(row.executeSoundType))
                    Assert.True(row.containerTreeElement?.referenceContainer is not null, $"{e.name}: {row.referenceContainerBox?.referenceName} does not resolve");
        }
        foreach (var node in root.treeAsset!.treeElements!.Where(n => n.containerType != ContainerType.Root))
        {
            var asset = node.referenceContainer;
            Assert.True(asset is not null, $"{node.m_Name} has no container asset");
            // SoundEmptyContainer is exempt from the length check; other containers that can
            // report clip info must have a clip longer than zero.
            if (asset is ICanGetClipInfo clip and not SoundEmptyContainer) Assert.True(clip.GetClipLength() > 0, $"{node.m_Name} has no clip");
            Assert.True(asset!.GetMixerGroup() is not null, $"{node.m_Name} has no mixer group");
        }
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A frame is 1/64 s, which is 750 samples at 48 kHz, so 10 frames are 7500 samples. The first
    /// click therefore starts at sample 0, the second at 7500, and the whole capture has 15000.
    /// </summary>
    [Fact]
    public void The_button_click_sounds_once_per_click_and_Pythons_wave_module_reads_what_was_mixed()
    {
        SoundEnterScript.SoundObjectInit();
        // Switched on before the first event, so that sample 0 of the capture lines up with the
        // first click.
        host.Audio.Capture = true;
        SoundManager.ExecuteEvent("Common:button");
        host.RunFrames(10);
        SoundManager.ExecuteEvent("Common:button");
        host.RunFrames(10);
        Assert.Empty(host.Errors);

        var path = Path.Combine(host.Storage.Root, "clicks.wav");
        using (var file = File.Create(path)) WavCodec.WritePcm16(file, host.Audio.Captured, 2, AudioSystem.OutputRate);
        // Reads the left channel of the stereo file and prints five values: the sample count, the
        // RMS of the first 50 ms after each click, the RMS of samples 6000 to 7500, and the peak.
        var peer = ExternalTool.Python("""
            import sys, wave, struct, math
            w = wave.open(sys.argv[1])
            n = w.getnframes()
            left = struct.unpack('<%dh' % (n * 2), w.readframes(n))[0::2]
            def rms(a, b): return math.sqrt(sum(x * x for x in left[a:b]) / (b - a)) / 32768
            print(n, round(rms(0, 2400), 2), round(rms(7500, 9900), 2), round(rms(6000, 7500), 3), max(abs(x) for x in left) / 32768)
            """, path);
        // Python prints a decimal point whatever the machine's culture, so the parts are parsed
        // with the invariant culture.
        var parts = peer.Split(' ');
        Assert.Equal("15000", parts[0]);
        // Each tap gets its own hair of pitch spread, so the two clicks are alike but not the same.
        Assert.InRange(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0.1, 0.3);
        Assert.InRange(double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), 0.1, 0.3);
        // The stretch just before the second click rounds to zero at three decimals, so the first
        // click has died away by then and the two do not overlap.
        Assert.Equal("0.0", parts[3]);
        Assert.InRange(double.Parse(parts[4], System.Globalization.CultureInfo.InvariantCulture), 0.4, 0.55);
    }

    /// <summary>
    /// The first 44 bytes, the WAV header, must match exactly; after them the data is read as
    /// 16-bit samples that may differ by 1. Samples of 100 and 101 pass, 100 and 102 do not. Both
    /// arrays need at least 44 bytes.
    /// </summary>
    private static bool SameSamples(byte[] committed, byte[] generated)
    {
        if (committed.Length != generated.Length || !committed.AsSpan(0, 44).SequenceEqual(generated.AsSpan(0, 44))) return false;
        for (var i = 44; i + 1 < committed.Length; i += 2)
        {
            var a = BitConverter.ToInt16(committed, i);
            var b = BitConverter.ToInt16(generated, i);
            // The subtraction is done in int, so samples at opposite ends of the 16-bit range
            // cannot overflow.
            if (Math.Abs(a - b) > 1) return false;
        }
        return true;
    }
}
