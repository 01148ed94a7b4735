/*
 * Plays container trees and checks which leaves sound, when, under which ids and on which
 * transform. Parents such as random, sequence and blend containers are started through events, and
 * their children then appear as instances of their own. Tests advance the world by frames or
 * seconds and look at the instance lists, where a finished play is no longer listed. Pause,
 * resume, mute and stop are applied to a parent or a leaf to show how they pass down the tree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Sound.Containers;
using Sound.Execution;
using Sound.Players;
using static Sound.Authoring.SoundProject;

namespace Sound.Tests;

public sealed class PlayerTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The names of the leaves that started, in order, by the time their caches first held them.</summary>
    private List<string> Played(string[] leaves, int frames)
    {
        var seen = new List<string>();
        // Remembers play ids across the leaves, so an instance seen in several frames is counted
        // once. Two leaves sharing one id would count as one, so this suits parents that give each
        // child its own.
        var known = new HashSet<int>();
        for (var f = 0; f < frames; f++)
        {
            // Looks before advancing, so a leaf started by the preceding Run is caught in the
            // first round. A leaf must still be listed at some check to be seen; the 0.1 s clips
            // span several frames.
            foreach (var leaf in leaves)
                foreach (var i in world.Instances(leaf))
                    if (known.Add(i.containerPlayID)) seen.Add(leaf);
            world.Frames(1);
        }
        return seen;
    }

    [Fact]
    public void A_step_random_container_plays_one_child_per_play_and_is_then_over()
    {
        var random = world.Project.AddContainer(null, ContainerType.RandomContainer, "Pick");
        world.Sfx("A", 0.1f, random);
        world.Sfx("B", 0.1f, random);
        world.Event("Go", Row(ExecuteSoundType.Play, random));
        world.Start();
        EngineRandom.Source = new ScriptedRandom().Ints(0, 1); // the row's roll, then the child
        world.Run("Go");
        // The second scripted value picks index 1, which is B. In 20 frames no other child
        // follows, and the container's own instance is gone too.
        Assert.Equal(["B"], Played(["A", "B"], 20));
        Assert.Empty(world.Instances("Pick"));
    }

    [Theory]
    [InlineData(SequenceMode.Order, new[] { "A", "B", "C" })]
    [InlineData(SequenceMode.Reverse, new[] { "C", "B", "A" })]
    public void A_continue_sequence_plays_its_children_one_after_another_and_is_over_after_the_last(SequenceMode mode, string[] order)
    {
        // Continue makes one play run through the children, where Step would play a single child
        // per run.
        var seq = world.Project.AddContainer(null, ContainerType.SequenceContainer, "Seq", c =>
        {
            ((SequenceContainer)c).mPlayModeType = PlayModeType.Continue;
            ((SequenceContainer)c).mSequenceMode = mode;
        });
        foreach (var n in new[] { "A", "B", "C" }) world.Sfx(n, 0.1f, seq);
        world.Event("Go", Row(ExecuteSoundType.Play, seq));
        world.Start();
        world.Run("Go");
        // Three clips of 0.1 s take about 0.3 s in a row, which fits in the 40 frames watched.
        Assert.Equal(order, Played(["A", "B", "C"], 40));
        Assert.Empty(world.Instances("Seq"));
    }

    [Fact]
    public void A_blend_container_starts_all_children_in_one_frame_each_under_its_own_id_and_is_over_with_the_longest()
    {
        var blend = world.Project.AddContainer(null, ContainerType.BlendContainer, "Blend");
        world.Sfx("Short", 0.1f, blend);
        world.Sfx("Long", 0.4f, blend);
        world.Event("Go", Row(ExecuteSoundType.Play, blend));
        world.Start();
        world.Run("Go");
        // Checked before any frame runs, so both children must start within the call. Their ids
        // differ, unlike the children of an actor mixer, which share one.
        var s = Assert.Single(world.Instances("Short"));
        var l = Assert.Single(world.Instances("Long"));
        Assert.NotEqual(s.containerPlayID, l.containerPlayID);
        // At 0.25 s Short is over and Long still sounds, which keeps the parent listed. At 0.55 s
        // Long's 0.4 s have passed and the parent is gone as well.
        world.Seconds(0.25);
        Assert.Single(world.Instances("Blend"));
        world.Seconds(0.3);
        Assert.Empty(world.Instances("Blend"));
    }

    [Fact]
    public void Only_a_3D_effect_played_at_a_transform_sounds_there_and_music_always_sounds_on_the_engines_object()
    {
        var fx = world.Sfx("Fx", 1f, setup: c => c.mSoundSourceConfig3D!.mIsSound3D = true);
        world.Project.AddClipContainer(null, ContainerType.BGM, "Music", world.Clip("Music", 1f), c => c.mSoundSourceConfig3D!.mIsSound3D = true);
        world.Event("Fx", Row(ExecuteSoundType.Play, fx));
        world.Event("Music", Row(ExecuteSoundType.Play, world.Project.AddContainer(null, ContainerType.ActorMixer, "Holder")));
        world.Start();
        var spot = new Entity("Spot");
        spot.Transform.Position = new Vector3(3, 0, 0);

        world.Run("Fx");
        // The same event runs twice, without and with a transform. The first play falls back to
        // the engine's own object and the second hangs under the spot.
        world.Run("Fx", spot.Transform);
        var parents = world.Instances("Fx").Select(i => i.containerPlayerBase.mAudioObject!.mOwner.Transform.Parent).ToArray();
        Assert.Equal([world.Script.Transform, spot.Transform], parents);
        Assert.Equal(1f, world.Instances("Fx")[1].containerPlayerBase.GetAudioSource()!.SpatialBlend);

        // Plays the node directly, without an event or a transform. The music lands on the
        // engine's object although its 3D switch is on.
        world.Script.PlayContainer("Direct", world.Node("Music"));
        Assert.Same(world.Script.Transform, world.Instances("Music")[0].containerPlayerBase.mAudioObject!.mOwner.Transform.Parent);
    }

    [Fact]
    public void Pausing_a_random_containers_instance_pauses_its_child_and_resuming_brings_back_the_childs_volume()
    {
        var random = world.Project.AddContainer(null, ContainerType.RandomContainer, "Pick");
        world.Sfx("A", 5f, random, c => c.mSoundSourceConfig!.mVolume = 0.6f);
        world.Event("Go", Row(ExecuteSoundType.Play, random));
        world.Event("Hold", Row(ExecuteSoundType.Pause, random, fade: 0.1f));
        world.Event("Again", Row(ExecuteSoundType.Resume, random));
        world.Start();
        world.Run("Go");
        world.Frames(2);
        // The pause fades over 0.1 s, so 0.2 s are allowed before the source is checked. Its
        // returned data is handed to the resume below.
        var data = world.Run("Hold");
        world.Seconds(0.2);
        var source = world.Instances("A")[0].containerPlayerBase.mAudioObject!.mAudioSource;
        Assert.True(source.IsPaused);
        world.Run("Again", data: data);
        world.Frames(2);
        Assert.True(source.IsPlaying);
        // The child returns to its own configured 0.6, not to full volume or to the level the fade
        // left behind.
        Assert.Equal(0.6f, source.Volume, 4);
    }

    [Fact]
    public void A_start_delay_comes_before_the_first_child_only_and_a_stop_during_it_cancels_the_play()
    {
        var seq = world.Project.AddContainer(null, ContainerType.SequenceContainer, "Seq", c =>
        {
            ((SequenceContainer)c).mPlayModeType = PlayModeType.Continue;
            c.ContainerDelay = 0.5f;
        });
        world.Sfx("A", 0.1f, seq);
        world.Sfx("B", 0.1f, seq);
        world.Event("Go", Row(ExecuteSoundType.Play, seq));
        world.Event("Halt", Row(ExecuteSoundType.Stop, seq));
        world.Start();

        world.Run("Go");
        // At 0.45 s the 0.5 s delay still holds; at 0.55 s A sounds; at 0.70 s B has followed. A
        // delay repeated before B would have pushed it beyond 1.1 s.
        world.Seconds(0.45);
        Assert.Empty(world.Instances("A"));
        world.Seconds(0.1);
        Assert.Single(world.Instances("A"));
        world.Seconds(0.15);
        Assert.Single(world.Instances("B"));

        world.Run("Go");
        world.Frames(2);
        // The stop arrives two frames into the delay, before a child exists. Waiting a full second
        // shows that A never starts, and the empty task list that the delayed start was withdrawn.
        world.Run("Halt");
        world.Seconds(1);
        Assert.Empty(world.Instances("A"));
        Assert.Empty(world.Script.m_CacheDelayTaskSystem!.m_VQSoundTimeSystem.mLinkedList);
    }

    [Fact]
    public void Unmuting_an_instance_that_is_not_muted_leaves_it_but_still_unmutes_its_children()
    {
        var random = world.Project.AddContainer(null, ContainerType.RandomContainer, "Pick");
        var leaf = world.Sfx("A", 5f, random);
        world.Event("Go", Row(ExecuteSoundType.Play, random));
        // Mutes the leaf alone, so its random parent is never in a muted state itself.
        world.Event("Hush", Row(ExecuteSoundType.Mute, leaf));
        world.Start();
        world.Run("Go");
        world.Frames(2);
        world.Run("Hush");
        world.Frames(2);
        var source = world.Instances("A")[0].containerPlayerBase.mAudioObject!.mAudioSource;
        Assert.True(source.Mute);

        // Clears the mute volume saved for A's node first; the unmute then goes to the parent's
        // player, not the leaf's.
        world.Executor.mGameSaveCache.UnMuteVolumeTemporary(world.Node("A"));
        // The parent has nothing to unmute but still passes the request on, which is how the
        // child's source becomes audible again at volume 1.
        world.Instances("Pick")[0].containerPlayerBase.UnMuteContainer(default);
        world.Frames(2);
        Assert.False(source.Mute);
        Assert.Equal(1f, source.Volume);
    }
}
