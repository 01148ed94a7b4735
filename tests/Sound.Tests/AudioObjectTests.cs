/*
 * Exercises the pooled object that plays a container's sound: pitch, volume, filters, stopping and
 * its return to the pool. Project has to run first, because it builds container "A" with its "GoA"
 * event and starts the world; Playing then fires that event and hands back the object of the
 * newest instance. Pitch and filter tests write the wanted value into the executor's save cache
 * and then tell the object to apply it, so cache and object must be changed in that order. Changes
 * that take time show only after the world has run frames.
 */
using Engine.Audio;
using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Objects;
using Sound.Utilities;
using static Sound.Authoring.SoundProject;

namespace Sound.Tests;

public sealed class AudioObjectTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes the last instance, so a second call in one test gives the sound just started. The two
    /// frames let the event create its player before the list is read.
    /// </summary>
    private AudioObject Playing(string container = "A")
    {
        world.Run("Go" + container);
        world.Frames(2);
        return world.Instances(container)[^1].containerPlayerBase.mAudioObject!;
    }

    private void Project(Action<SoundSfxContainer>? setup = null, ContainerType kind = ContainerType.SoundSFX)
    {
        var a = world.Project.AddClipContainer(null, kind, "A", world.Clip("A", 5f), setup);
        world.Event("GoA", Row(ExecuteSoundType.Play, a));
        world.Start();
    }

    /// <summary>
    /// For volume resets the value is the target; the pitch and filter tests leave it at 0, since
    /// their target comes from the save cache.
    /// </summary>
    private static SubEventDataArg Fade(float seconds, float value = 0) => new(CurveEase.Linear, seconds, value, SetValueType.Relative);

    /// <summary>
    /// SetPitch takes 2 from the cache, not the argument's 0. The first reset returns to 1 and
    /// disarms itself, so the 1.5 written by hand survives the next reset. Another SetPitch arms it
    /// again.
    /// </summary>
    [Fact]
    public void A_second_pitch_reset_does_nothing_until_a_set_pitch_came_between()
    {
        Project();
        var obj = Playing();
        var cache = world.Executor.mGameSaveCache;
        cache.SetVaryPitchTemporary(world.Node("A"), 2f);
        obj.SetPitch(Fade(0));
        Assert.Equal(2f, obj.mAudioSource.Pitch);
        cache.ResetPitchTemporary(world.Node("A"));
        obj.ResetPitch(Fade(0));
        Assert.Equal(1f, obj.mAudioSource.Pitch);
        obj.mAudioSource.Pitch = 1.5f;
        obj.ResetPitch(Fade(0));
        Assert.Equal(1.5f, obj.mAudioSource.Pitch);
        cache.SetVaryPitchTemporary(world.Node("A"), 2f);
        obj.SetPitch(Fade(0));
        cache.ResetPitchTemporary(world.Node("A"));
        obj.ResetPitch(Fade(0));
        Assert.Equal(1f, obj.mAudioSource.Pitch);
    }

    /// <summary>
    /// Unlike pitch, the first volume reset works without a set before it. It moves to the
    /// argument's value, 0.3; the reset to 0.6 is then ignored until SetVolume has run.
    /// </summary>
    [Fact]
    public void A_volume_reset_runs_once_until_a_set_volume_arms_it_again()
    {
        Project();
        var obj = Playing();
        obj.ResetVolume(Fade(0, 0.3f));
        world.Frames(1);
        Assert.Equal(0.3f, obj.mAudioSource.Volume);
        obj.ResetVolume(Fade(0, 0.6f));
        world.Frames(1);
        Assert.Equal(0.3f, obj.mAudioSource.Volume);
        obj.SetVolume(Fade(0));
        world.Frames(1);
        obj.ResetVolume(Fade(0, 0.6f));
        world.Frames(1);
        Assert.Equal(0.6f, obj.mAudioSource.Volume);
    }

    /// <summary>
    /// The cut-off falls as the strength grows: 50 percent gives 22000 * 0.5 = 11000. Full strength
    /// would give 0 and is held at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 22000f)]
    [InlineData(100f, 10f)]
    [InlineData(50f, 11000f)]
    public void A_low_pass_strength_maps_to_its_cut_off(float percent, float hertz) => Assert.Equal(hertz, AudioObject.PercentToCutOffHighFrequency(percent));

    /// <summary>
    /// Runs the other way from the low pass, so 100 percent gives 22000. A negative strength is
    /// held at 10 rather than giving a negative frequency.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(100f, 22000f)]
    [InlineData(50f, 11000f)]
    public void A_high_pass_strength_maps_to_its_cut_off(float percent, float hertz) => Assert.Equal(hertz, AudioObject.PercentToCutOffLowFrequency(percent));

    [Fact]
    public void A_low_pass_on_a_chain_without_one_opens_at_22000_Hz_and_its_reset_closes_it_at_once_or_after_its_ramp()
    {
        Project();
        var obj = Playing();
        // Nothing is cached for "A" yet, which counts as strength 0 and so as fully open, 22000.
        obj.SetLpf(Fade(0));
        Assert.True(obj.mAudioLowPassFilter.Enabled);
        Assert.Equal(22000f, obj.mAudioLowPassFilter.CutoffFrequency);
        obj.ResetLpf(Fade(0));
        Assert.False(obj.mAudioLowPassFilter.Enabled);

        world.Executor.mGameSaveCache.GetPassFilterCache().SetLowPassFilter("A", 50);
        obj.SetLpf(Fade(0.25f));
        world.Seconds(0.5);
        Assert.Equal(11000f, obj.mAudioLowPassFilter.CutoffFrequency);
        world.Executor.mGameSaveCache.GetPassFilterCache().ResetLowPassFilter("A");
        obj.ResetLpf(Fade(0.25f));
        // The filter stays enabled while the ramp of 0.25 seconds runs back to 22000, and is
        // switched off only at its end.
        world.Frames(2);
        Assert.True(obj.mAudioLowPassFilter.Enabled);
        world.Seconds(0.5);
        Assert.False(obj.mAudioLowPassFilter.Enabled);
        Assert.Equal(22000f, obj.mAudioLowPassFilter.CutoffFrequency);
    }

    [Fact]
    public void A_forced_stop_releases_the_object_in_the_call_and_a_fading_one_when_its_fade_has_run()
    {
        Project();
        var forced = Playing();
        // The force flag overrides the half second: the object is in the inactive list before any
        // frame has run.
        forced.FadeStop(0.5f, isForceStop: true);
        Assert.Contains(forced, world.Script.mPoolManager!.mInactiveList);
        Assert.Equal("Inactive Entity", forced.mOwner.Name);

        var faded = Playing();
        faded.FadeStop(0.25f);
        world.Frames(4);
        Assert.DoesNotContain(faded, world.Script.mPoolManager.mInactiveList);
        world.Seconds(0.3);
        Assert.Contains(faded, world.Script.mPoolManager.mInactiveList);
        Assert.Null(faded.mAudioSource.Clip);
    }

    [Fact]
    public void A_released_music_object_hands_its_emptied_source_to_the_hosts_unloader()
    {
        Project(kind: ContainerType.BGM);
        var unloaded = new List<AudioClip?>();
        SoundManager.RegisterUnLoadClipCallBack(s => unloaded.Add(s.Clip));
        var obj = Playing();
        // Music objects carry a second source for cross-fading. The stop must clear the clip
        // before the unloader is called, hence the single null in the list, and after a frame only
        // one source is left on the owner.
        Assert.Equal(2, obj.mVQSoundFade!.mCacheAudioSources.Length);
        obj.FadeStop(0, isForceStop: true);
        Assert.Equal([null], unloaded);
        world.Frames(1);
        Assert.Single(obj.mOwner.GetComponents<AudioSource>());
    }

    [Fact]
    public void Spawning_after_the_parent_of_a_released_3D_object_was_destroyed_skips_that_object()
    {
        Project(c => c.mSoundSourceConfig3D!.mIsSound3D = true);
        var spot = new Entity("Spot");
        // The event is executed directly because the sound has to be tied to the spot's transform,
        // which Playing has no way to pass.
        SoundManager.ExecuteEvent("GoA", spot.Transform);
        world.Frames(1);
        var obj = world.Instances("A")[0].containerPlayerBase.mAudioObject!;
        EngineObject.Destroy(spot);
        world.Frames(2);
        Assert.Empty(world.Instances("A"));
        Assert.False(obj.MakeSureObject());

        var pool = world.Script.mPoolManager!;
        // The pool has to test its waiting objects before reuse. The dead one is dropped from the
        // inactive list and Spawn returns another object.
        var fresh = pool.Spawn();
        Assert.NotSame(obj, fresh);
        Assert.DoesNotContain(obj, pool.mInactiveList);
    }

    [Fact]
    public void Adding_a_component_the_object_already_has_gives_none()
    {
        var e = new Entity("E");
        Assert.NotNull(Objects.EntityExtension.AddComponent<AudioListener>(e));
        // The second call returns null, not the existing component, so a caller that needs that
        // one has to fetch it itself.
        Assert.Null(Objects.EntityExtension.AddComponent<AudioListener>(e));
    }
}
