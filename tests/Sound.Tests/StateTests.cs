/*
 * Checks the state that decides how loud and how filtered a container sounds: the saved switches
 * in the preferences, the temporary volume overrides and mutes, the random additions and the pass
 * filters. Tests build a small container tree, call world.Start and then ask the executor's
 * mGameSaveCache about nodes of the loaded project. Changes are made to the cache or the
 * preferences directly, except in the last test, which runs events and watches a playing source.
 */
using Engine.Mathematics;
using Engine.Storage;
using Sound.Containers;
using Sound.Execution;
using Sound.State;
using static Sound.Authoring.SoundProject;

namespace Sound.Tests;

public sealed class StateTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Goes through world.Executor, which needs the sound engine's object, so it can be used only
    /// after world.Start.
    /// </summary>
    private GameSaveCache Cache => world.Executor.mGameSaveCache;

    [Fact]
    public void The_effects_switch_silences_effects_and_voices_but_not_music_and_a_missing_key_counts_as_on()
    {
        world.Sfx("Fx", 1f);
        world.Project.AddContainer(null, ContainerType.SoundVoice, "Voice");
        world.Project.AddClipContainer(null, ContainerType.BGM, "Music", world.Clip("Music", 1f));
        world.Start();
        // Nothing has written the preference yet, so the full volume here is the case of the
        // missing key.
        Assert.Equal(1f, Cache.GetVolume(world.Node("Fx")));
        Preferences.SetInt(DiskGameCache.prefsName_Other, 0);
        // The one key turns off both the effect and the voice, while music listens to its own key,
        // set to 0 next.
        Assert.Equal([0f, 0f, 1f], new[] { "Fx", "Voice", "Music" }.Select(n => Cache.GetVolume(world.Node(n))));
        Preferences.SetInt(DiskGameCache.prefsName_BGM, 0);
        Assert.Equal(0f, Cache.GetVolume(world.Node("Music")));
        Assert.True(SoundManager.IsBGMMute() && SoundManager.IsOtherMute());
    }

    /// <summary>
    /// Volumes multiply from the leaf up to the top: 0.8 for Leaf times 0.5 for Random gives 0.4,
    /// with the Mixer left at its default.
    /// </summary>
    [Fact]
    public void A_nodes_volume_is_the_product_up_its_chain_with_run_time_overrides_resets_and_mutes()
    {
        var mixer = world.Project.AddContainer(null, ContainerType.ActorMixer, "Mixer");
        var random = world.Project.AddContainer(mixer, ContainerType.RandomContainer, "Random", c => c.mSoundSourceConfig!.mVolume = 0.5f);
        world.Sfx("Leaf", 1f, random, c => c.mSoundSourceConfig!.mVolume = 0.8f);
        world.Start();
        var leaf = world.Node("Leaf");
        var randomNode = world.Node("Random");
        Assert.Equal(0.4f, Cache.GetVolume(leaf), 5);
        // The override replaces the node's own 0.5 and is not multiplied with it: 0.8 × 0.25 =
        // 0.2. Resetting brings the stored 0.5 back.
        Cache.SetVaryVolumeTemporary(randomNode, 0.25f);
        Assert.Equal(0.2f, Cache.GetVolume(leaf), 5);
        Cache.ResetVolumeTemporary(randomNode);
        Assert.Equal(0.4f, Cache.GetVolume(leaf), 5);
        // Muting the top node silences the leaf through the product, and lifting the mutes
        // restores 0.4, so muting does not overwrite the volumes.
        Cache.MuteVolumeTemporary(world.Node("Mixer"));
        Assert.Equal(0f, Cache.GetVolume(leaf));
        Cache.UnMuteVolumeAllTemporary();
        Assert.Equal(0.4f, Cache.GetVolume(leaf), 5);
    }

    /// <summary>
    /// A range only 0.005 wide gives its upper bound without a scripted draw. A minimum above the
    /// maximum, or isRandom switched off, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.205f, true, 0.205f)]
    [InlineData(0.3f, 0.1f, true, 0f)]
    [InlineData(0.1f, 0.3f, false, 0f)]
    public void A_random_addition_of_a_narrow_range_adds_its_upper_bound_and_an_upside_down_or_switched_off_one_nothing(float min, float max, bool on, float added) =>
        Assert.Equal(added, new AdditionBasicData(min, max, 0, 1) { isRandom = on }.GetAddition());

    [Fact]
    public void A_random_addition_draws_anew_between_its_bounds_at_every_evaluation()
    {
        EngineRandom.Source = new ScriptedRandom().Floats(0.1f, 0.3f);
        var add = new AdditionBasicData(0f, 0.5f, 0, 1) { isRandom = true };
        // Two calls on the same object return two different draws, so a caller that needs one
        // steady value must keep the result.
        Assert.Equal([0.1f, 0.3f], new[] { add.GetAddition(), add.GetAddition() });
    }

    /// <summary>
    /// The parent is stored with a low-pass level of 50 and the leaf gets 30 at run time. Asking
    /// with parents takes the larger, 50; asking without them gives the leaf's own 30.
    /// </summary>
    [Fact]
    public void Filter_settings_are_kept_by_node_name_and_the_strongest_level_of_the_chain_wins()
    {
        var parent = world.Project.AddContainer(null, ContainerType.ActorMixer, "Parent", c =>
            c.mSoundSourceConfig!.mAudioPassFilter = new AudioPassFilter { useLowPassFilter = true, cutOffHighPercent = 50 });
        world.Sfx("Leaf", 1f, parent);
        world.Start();
        var filters = Cache.GetPassFilterCache();
        filters.SetLowPassFilter("Leaf", 30);
        Assert.Equal((true, 50f), filters.GetLowPassFilter(world.Node("Leaf")));
        Assert.Equal((true, 30f), filters.GetLowPassFilter(world.Node("Leaf"), needParent: false));
        // The run-time 10 takes the place of the parent's stored 50, so the leaf's 30 is now the
        // strongest in the chain.
        filters.SetLowPassFilter("Parent", 10);
        Assert.Equal((true, 30f), filters.GetLowPassFilter(world.Node("Leaf")));
        filters.ResetAllPassFilter(resetLpf: true);
        Assert.False(filters.ContainerHasSetLpf("Leaf"));
        Assert.Equal((false, 0f), filters.GetHighPassFilter(world.Node("Leaf")));
    }

    [Fact]
    public void Rows_change_the_state_before_the_instances_follow_and_the_switch_rows_persist_in_the_preferences()
    {
        // The clip lasts 5 s so that the instance is still playing while the later rows run.
        var a = world.Sfx("A", 5f);
        world.Event("Go", Row(ExecuteSoundType.Play, a));
        // The value is in decibels: 10^(-6.0206 / 20) is about 0.5, the source volume expected
        // below.
        world.Event("Soft", Row(ExecuteSoundType.SetVolume, a, value: -6.0206f));
        world.Event("Quiet", Row(ExecuteSoundType.MuteOther, null));
        world.Event("Loud", Row(ExecuteSoundType.UnMuteOther, null));
        world.Start();
        world.Run("Go");
        world.Frames(2);
        world.Run("Soft");
        world.Frames(2);
        var source = world.Instances("A")[0].containerPlayerBase.mAudioObject!.mAudioSource;
        Assert.Equal(0.5f, source.Volume, 3);

        world.Run("Quiet");
        world.Frames(2);
        // The fallback is the opposite of the expected value, here and in the check after Loud, so
        // a key that was never written would fail the test.
        Assert.Equal(0, Preferences.GetInt(DiskGameCache.prefsName_Other, 1));
        Assert.True(source.Mute);
        world.Run("Loud");
        world.Frames(2);
        Assert.False(source.Mute);
        Assert.Equal(1, Preferences.GetInt(DiskGameCache.prefsName_Other, 0));
    }
}
