/*
 * Checks the container assets on their own: how they choose the next child, count loop passes,
 * find the clip for the language, and fill in defaults. Each case gets a fresh SoundWorld, because
 * xUnit constructs the class per case and disposes it afterwards. Tests that need clips or nodes
 * register them in the world first and call Start before reading them back. Loop and index tests
 * need no started world, since the state they follow lives in the box, the container or a counter
 * passed by reference.
 */
using Engine.Mathematics;
using Sound.Containers;
using Sound.Utilities;

namespace Sound.Tests;

public sealed class ContainerTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Worked rows: with a count of 3, GetIsLoop answers true twice and then false, so 1 + 2 = 3
    /// passes. With a count of 0 it refuses at once, and the first pass still counts.
    /// </summary>
    [Theory]
    [InlineData(LoopsType.NoOfLoops, 3, 3)]
    [InlineData(LoopsType.NoOfLoops, 1, 1)]
    [InlineData(LoopsType.NoOfLoops, 0, 1)]
    [InlineData(LoopsType.Inifinite, 0, 10)]
    public void A_counted_loop_gives_its_number_of_passes_and_at_least_one(LoopsType type, int count, int passes)
    {
        var box = new LoopModeBox { mIsLoop = true, mLoopsType = type, mLoopsCount = count };
        var counter = 0;
        // Starts at 1 because the first pass happens before GetIsLoop is asked. The cap of 10 ends
        // the infinite case, so its expected 10 is the cap and not a property of the box.
        var played = 1;
        while (played < 10 && box.GetIsLoop(ref counter)) played++;
        Assert.Equal(passes, played);
        Assert.False(new LoopModeBox().GetIsLoop(ref counter));
    }

    [Fact]
    public void Child_choices_alternate_without_repeats_and_run_forwards_or_backwards()
    {
        // Six rolls serve three answers. That fits redrawing until the value differs from the last
        // one: 1 is taken, then 1, 1, 0 gives 0, then 0, 1 gives 1.
        EngineRandom.Source = new ScriptedRandom().Ints(1, 1, 1, 0, 0, 1);
        var random = new RandomContainer();
        Assert.Equal([1, 0, 1], new[] { random.RandomNotRepeat(2), random.RandomNotRepeat(2), random.RandomNotRepeat(2) });
        Assert.Equal(0, new RandomContainer().RandomNotRepeat(1));
        var seq = new SequenceContainer();
        Assert.Equal([2, 1, 0, 2], Enumerable.Range(0, 4).Select(_ => seq.ReverseIndex(3)));
        // A second container is needed because each index call moves a position kept in the
        // instance. Both directions wrap after three children: 2, 1, 0, 2 and 0, 1, 2, 0.
        var ordered = new SequenceContainer();
        Assert.Equal([0, 1, 2, 0], Enumerable.Range(0, 4).Select(_ => ordered.OrderIndex(3)));
    }

    [Fact]
    public void A_voice_plays_the_clips_of_the_settings_language_with_no_fallback_to_another()
    {
        var clip = world.Clip("Hello", 0.5f);
        world.Project.AddContainer(null, ContainerType.SoundVoice, "Hello", c =>
        {
            var voice = (SoundVoiceContainer)c;
            // Only the first language entry receives the clip, which is what leaves French without
            // one further down.
            voice.mReferenceMultiAudioClipBox!.clipInfoList![0].infoBox!.clipInfoList!.Add(new ReferenceAudioClipItemInfo { nameStr = "Hello", audioClipFullPath = clip });
        });
        world.Start();
        var asset = (SoundVoiceContainer)world.Node("Hello").referenceContainer!;
        Assert.Equal(0.5f, asset.GetClipLength());
        Assert.Equal("Hello", asset.GetClipName());
        // The language changes after Start and on the same asset, so the answers must follow the
        // current setting and not one remembered earlier. With no French clip the length is 0 and
        // the clip is null.
        Foundation.Settings.SettingReader.AssetObject!.Language = Engine.App.SystemLanguage.French;
        Assert.Equal(0f, asset.GetClipLength());
        Assert.Null(asset.GetClip(null));
        Assert.Equal(0, asset.GetUseIndex());
        Assert.False(asset.HasSetAudioClip());
    }

    [Fact]
    public void Containers_fill_their_defaults_from_what_they_store()
    {
        world.Start();
        var box = new AudioMixerGroupBox();
        Assert.Equal("Master", box.AudioGroup!.Name);
        Assert.Equal(("Audio/VQSound/AudioMixers/SoundMixer.mixer", "Master"), (box.fullPath, box.audioGroupName));
        var sfx = (SoundSfxContainer)Tree.TreeAsset.CreateAssetObject(ContainerType.SoundSFX, "x.asset")!;
        sfx.AddEmptyAudioClip();
        sfx.AddEmptyAudioClip();
        // Index 5 lies outside the two empty clips added above, and the index reads back as 0.
        sfx.SetUseIndex(5);
        Assert.Equal(0, sfx.GetUseIndex());
        Assert.Equal(["null", "null"], sfx.GetAllReferenceAudioClipNameList());
        // A negative length is answered as 0, and the stored field reads 0 afterwards too.
        var empty = new SoundEmptyContainer { mEmptyLength = -1 };
        Assert.Equal(0f, empty.GetClipLength());
        Assert.Equal(0f, empty.mEmptyLength);
        var music = (BGMContainer)Tree.TreeAsset.CreateAssetObject(ContainerType.BGM, "m.asset")!;
        Assert.True(music.mLoopModeBox!.mIsLoop && music.mSoundSourceConfig!.mAudioLimitBox!.limitSound);
        Assert.Equal(DiscardType.DiscardNewest, music.mSoundSourceConfig.mAudioLimitBox.discardType);
        var random = (RandomContainer)Tree.TreeAsset.CreateAssetObject(ContainerType.RandomContainer, "r.asset")!;
        Assert.Equal((RandomMode.DisableRepeats, PlayModeType.Step), (random.mRandomMode, random.mPlayModeType));
    }

    [Fact]
    public void A_clip_reference_fills_trims_of_zero_from_its_clips_length_and_a_3D_switch_gates_distances()
    {
        // No trims are set here, so endTime and loopEnd start at zero and take the clip's full
        // 0.75 s.
        var item = new ReferenceAudioClipItemInfo { audioClipFullPath = world.Clip("C", 0.75f) };
        world.Start();
        var info = item.GetAudioClipInfo();
        Assert.Equal((0.75f, 0.75f, 0.75f), (info.endTime, info.loopEnd, info.ClipLength));
        Assert.Equal((true, "Clips/C.wav"), new ReferenceAudioClipItemInfo { audioClipFullPath = "Assets/Resources/Clips/C.wav" }.IsLoadInResourceFolder());
        // With mIsSound3D still false the stored 3 and 40 are passed over for 1, 500 and a spread
        // of 0. Setting the switch brings the stored distances into use.
        var sfx = new SoundSfxContainer { mSoundSourceConfig3D = new SoundSourceConfig3D { mMinDistance = 3, mMaxDistance = 40 } };
        Assert.Equal((1f, 500f, 0f), (sfx.GetMinDistance(), sfx.GetMaxDistance(), sfx.GetSpread()));
        sfx.mSoundSourceConfig3D.mIsSound3D = true;
        Assert.Equal((3f, 40f, 180f), (sfx.GetMinDistance(), sfx.GetMaxDistance(), sfx.GetSpread()));
        // The maximum of 2 falls below the minimum of 3, which triggers the warning.
        sfx.SetMaxDistance(2);
        Assert.Contains("AudioLog : 最大距离的值必须比最小距离的值大", world.Host.Warnings);
    }
}
