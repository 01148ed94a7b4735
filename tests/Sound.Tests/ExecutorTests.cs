/*
 * Runs event rows through the sound engine and checks what each kind of row does to the
 * containers' live instances. A test builds containers and events in the world's project, calls
 * Start, fires events by name with Run, and lets frames pass so that clips, delays and stops take
 * effect. Results are read from the instances listed per container, the ids in the returned data,
 * and the logged messages. The volume, pitch and limit rules are also called directly on
 * PlayContainerManager, with no sound played.
 */
using Engine.Mathematics;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using static Sound.Authoring.SoundProject;

namespace Sound.Tests;

public sealed class ExecutorTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class again for each theory row, so instances, logs and play ids do not
    /// carry over between cases.
    /// </summary>
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(0, 0, false)]
    [InlineData(50, 49, true)]
    [InlineData(50, 50, false)]
    public void A_play_row_fires_when_its_roll_from_0_to_99_is_below_its_probability(int probability, int roll, bool fires)
    {
        var a = world.Sfx("A", 1f);
        world.Event("Go", Row(ExecuteSoundType.Play, a, probability: probability));
        world.Start();
        // Installed after Start and right before Run, so the first recorded range belongs to the
        // row's probability roll.
        var random = new ScriptedRandom().Ints(roll);
        EngineRandom.Source = random;
        world.Run("Go");
        // The upper bound 100 is exclusive, giving rolls 0 to 99. The comparison is strict: at
        // probability 50 a roll of 49 fires and 50 does not, at 100 the highest roll still fires,
        // and at 0 the lowest does not.
        Assert.Equal((0, 100), random.IntRanges[0]);
        Assert.Equal(fires ? 1 : 0, world.Instances("A").Count);
        Assert.Equal(!fires, world.SoundLogs.Contains($"<color=#EE8404>AudioLog : 容器 A 没有触发 触发的概率为{probability}%</color>"));
    }

    [Fact]
    public void A_play_on_an_actor_mixer_starts_each_child_under_one_id_that_a_later_stop_reaches_and_one_end_leaves_the_others()
    {
        var group = world.Project.AddContainer(null, ContainerType.ActorMixer, "Group");
        world.Sfx("Short", 0.1f, group);
        world.Sfx("Long1", 5f, group);
        world.Sfx("Long2", 5f, group);
        world.Event("Start", Row(ExecuteSoundType.Play, group));
        world.Event("Halt", Row(ExecuteSoundType.Stop, group));
        world.Start();

        var data = world.Run("Start");
        // The group's single id is shared by the three children. That lets one later stop address
        // them together.
        var id = data!.GetID("Group");
        Assert.All(new[] { "Short", "Long1", "Long2" }, n => Assert.Equal(id, Assert.Single(world.Instances(n)).containerPlayID));
        // 0.3 s outlasts Short's 0.1 s but not the 5 s clips, so one child has left its cache
        // before the stop arrives.
        world.Seconds(0.3);
        Assert.Empty(world.Instances("Short"));
        Assert.Single(world.Instances("Long1"));

        // Handing back the data of the first run tells the stop which play id to look for. A few
        // frames follow because the instances leave during later updates.
        world.Run("Halt", data: data);
        world.Frames(3);
        Assert.Empty(world.Instances("Long1"));
        Assert.Empty(world.Instances("Long2"));
        // The instance that ended is no longer in its cache: the stop says so and reaches whatever that cache holds.
        Assert.Equal($"AudioLog : 对应的容器ID未找到,操作这个容器的所有对象.容器名:Short  id:{id}  此时的该容器的所有缓存id为:<>",
            Assert.Single(world.Host.Errors));
    }

    /// <summary>
    /// Decibels become a factor by 10^(dB/20), so -6 gives 0.50118. A current volume of 0 has no
    /// finite level; the rows fit a floor of -96 dB, where -96 + 90 = -6 gives 0.50118 and -96 - 6
    /// stays silent. An absolute +3 dB is capped at 1, and -200 dB comes out as 0 at the four
    /// decimals compared.
    /// </summary>
    [Theory]
    [InlineData(SetValueType.Relative, -6f, 1f, 0.50118f)]
    [InlineData(SetValueType.Relative, -6f, 0f, 0f)]
    [InlineData(SetValueType.Relative, 90f, 0f, 0.50118f)]
    [InlineData(SetValueType.Absolute, 3f, 0.2f, 1f)]
    [InlineData(SetValueType.Absolute, -200f, 1f, 0f)]
    public void A_set_volume_row_is_in_decibels_relative_to_the_nodes_volume_or_absolute(SetValueType kind, float db, float current, float volume) =>
        Assert.Equal(volume, PlayContainerManager.VolumeOf(new SubEventDataArg(Utilities.CurveEase.Linear, 0, db, kind), current), 4);

    /// <summary>
    /// Relative values are added to the current pitch, not multiplied: 1 + 0.5 = 1.5, while 1 - 2 =
    /// -1 is raised to 0. An absolute 5 is lowered to 3.
    /// </summary>
    [Theory]
    [InlineData(SetValueType.Absolute, 5f, 1f, 3f)]
    [InlineData(SetValueType.Relative, -2f, 1f, 0f)]
    [InlineData(SetValueType.Relative, 0.5f, 1f, 1.5f)]
    public void A_set_pitch_row_is_clamped_to_0_to_3(SetValueType kind, float value, float current, float pitch) =>
        Assert.Equal(pitch, PlayContainerManager.PitchOf(new SubEventDataArg(Utilities.CurveEase.Linear, 0, value, kind), current));

    [Fact]
    public void A_set_pitch_to_the_pitch_already_set_changes_nothing_and_touches_no_instance()
    {
        var a = world.Sfx("A", 2f);
        world.Event("Go", Row(ExecuteSoundType.Play, a));
        world.Event("Up", Row(ExecuteSoundType.SetPitch, a, value: 1.5f, kind: SetValueType.Absolute));
        world.Start();
        world.Run("Go");
        world.Frames(1);
        world.Run("Up");
        world.Frames(1);
        var source = world.Instances("A")[0].containerPlayerBase.mAudioObject!.mAudioSource;
        Assert.Equal(1.5f, source.Pitch);
        // Plants a value behind the engine's back. If the second, identical SetPitch reached the
        // instance it would write 1.5 again, so a surviving 1.2 proves the request ended before
        // the source.
        source.Pitch = 1.2f;
        world.Run("Up");
        world.Frames(1);
        Assert.Equal(1.2f, source.Pitch);
    }

    [Fact]
    public void A_stop_of_an_ignored_node_stops_nothing_and_keeps_its_delayed_rows()
    {
        var a = world.Sfx("A", 5f);
        var stop = Row(ExecuteSoundType.Stop, a);
        // AddIgnore makes the slot that SetIgnore then fills by index, so the order matters. The
        // row now stops A and ignores A at once, and the ignore wins.
        stop.AddIgnore();
        stop.SetIgnore(0, a);
        world.Event("Later", Row(ExecuteSoundType.Play, a, delay: 0.5f));
        world.Event("Halt", stop);
        world.Start();
        world.Run("Later");
        world.Run("Halt");
        Assert.Contains("<color=#EE8404>AudioLog : 当前停止被忽略:A</color>", world.SoundLogs);
        // Goes past the 0.5 s delay: had the ignored stop still cancelled A's waiting row, no
        // instance would be here.
        world.Seconds(0.6);
        Assert.Single(world.Instances("A"));
    }

    [Fact]
    public void A_delayed_row_is_cancelled_by_a_stop_of_an_ancestor_or_by_a_stop_of_everything()
    {
        var group = world.Project.AddContainer(null, ContainerType.ActorMixer, "Group");
        var a = world.Sfx("A", 1f, group);
        world.Event("Later", Row(ExecuteSoundType.Play, a, delay: 0.25f));
        world.Event("HaltGroup", Row(ExecuteSoundType.Stop, group));
        world.Event("HaltAll", Row(ExecuteSoundType.StopAll, null));
        world.Start();

        // The play waits 0.25 s and both stops arrive after two frames, while it is still queued.
        // The first stop names the parent group, the second names no container.
        world.Run("Later");
        world.Frames(2);
        world.Run("HaltGroup");
        world.Run("Later");
        world.Frames(2);
        world.Run("HaltAll");
        // Waits beyond the 0.25 s delay so that a surviving row would have played. The task list
        // is checked as well, which shows the rows were removed and not merely skipped.
        world.Seconds(0.5);
        Assert.Empty(world.Instances("A"));
        Assert.Empty(world.Script.m_CacheDelayTaskSystem!.m_VQSoundTimeSystem.mLinkedList);
    }

    [Fact]
    public void A_play_of_a_container_with_a_paused_instance_resumes_them_all_and_starts_nothing()
    {
        var a = world.Sfx("A", 5f);
        world.Event("Go", Row(ExecuteSoundType.Play, a));
        world.Event("Hold", Row(ExecuteSoundType.Pause, a));
        world.Start();
        world.Run("Go");
        world.Run("Go");
        world.Frames(2);
        // Pausing reaches both instances of A, since this run is given no earlier data to narrow
        // it to one play.
        world.Run("Hold");
        world.Frames(2);
        Assert.All(world.Instances("A"), i => Assert.True(i.containerPlayerBase.IsPause));

        // With paused instances present, a play row acts as a resume: the count stays at 2 instead
        // of rising to 3. The check comes before any frame, so the pause flags must clear within
        // the call.
        world.Run("Go");
        Assert.Equal(2, world.Instances("A").Count);
        Assert.All(world.Instances("A"), i => Assert.False(i.containerPlayerBase.IsPause));
    }

    /// <summary>
    /// The survivors are play numbers counted from 1, hence ids[s - 1] below. Three plays meet a
    /// limit of two: dropping the oldest leaves 2 and 3, refusing the newest leaves 1 and 2. A
    /// refused play still returns data that can be asked for an id.
    /// </summary>
    [Theory]
    [InlineData(DiscardType.DiscardOldest, new[] { 2, 3 })]
    [InlineData(DiscardType.DiscardNewest, new[] { 1, 2 })]
    public void A_voice_limit_of_two_stops_the_oldest_or_refuses_the_newest(DiscardType discard, int[] survivors)
    {
        var a = world.Sfx("A", 5f, setup: c => c.mSoundSourceConfig!.mAudioLimitBox = new AudioLimitBox { limitSound = true, limitCount = 2, discardType = discard });
        world.Event("Go", Row(ExecuteSoundType.Play, a));
        world.Start();
        var ids = Enumerable.Range(0, 3).Select(_ => world.Run("Go")!.GetID("A")).ToArray();
        world.Frames(1);
        Assert.Equal(survivors.Select(s => ids[s - 1]), world.Instances("A").Select(i => i.containerPlayID));
        Assert.Contains($"<color=#EE8404>AudioLog : SoundSFX : A 被限制了({discard})</color>", world.SoundLogs);
    }

    [Fact]
    public void A_childs_limit_is_the_tighter_of_its_own_and_its_parents_unless_it_ignores_its_parent()
    {
        static Action<ContainerBase> Limit(int count, bool ignore = false) =>
            c => c.mSoundSourceConfig!.mAudioLimitBox = new AudioLimitBox { limitSound = true, limitCount = count, ignoreParent = ignore, discardType = DiscardType.DiscardNewest };
        var parent = world.Project.AddContainer(null, ContainerType.ActorMixer, "Parent", Limit(2));
        // Bound allows itself 3 but sits under a parent with 2, so the smaller number holds. Free
        // has the same 3 and parent, but ignoreParent keeps its own count.
        var bound = world.Sfx("Bound", 5f, parent, c => Limit(3)(c));
        var free = world.Sfx("Free", 5f, parent, c => Limit(3, ignore: true)(c));
        world.Start();

        // The limit is asked of the started nodes, not the authored containers, because the parent
        // link is needed to compare the two.
        Assert.Equal((true, 2, DiscardType.DiscardNewest), PlayContainerManager.GetLimitCount(world.Node("Bound"), world.Node("Bound").GetAudioLimitBox()!));
        Assert.Equal((true, 3, DiscardType.DiscardNewest), PlayContainerManager.GetLimitCount(world.Node("Free"), world.Node("Free").GetAudioLimitBox()!));
        Assert.NotNull(bound);
        Assert.NotNull(free);
    }

    [Fact]
    public void A_play_row_of_a_container_that_sounds_in_its_mutex_list_is_refused_while_the_other_sounds()
    {
        var music = world.Sfx("Music", 0.5f);
        var jingle = world.Sfx("Jingle", 0.5f);
        var row = Row(ExecuteSoundType.Play, jingle);
        row.AddMutex();
        // The exclusion sits on the Jingle row and names Music, so it is tested when Jingle is
        // about to play. AddMutex must come first to create slot 0.
        row.SetMutex(0, music);
        world.Event("Music", Row(ExecuteSoundType.Play, music));
        world.Event("Jingle", row);
        world.Start();
        world.Run("Music");
        world.Frames(1);
        world.Run("Jingle");
        Assert.Empty(world.Instances("Jingle"));
        Assert.Contains("<color=#EE8404>AudioLog : 事件:Play Jingle 被互斥掉了</color>", world.SoundLogs);
        // 0.6 s lets the 0.5 s Music clip end. The same row is then accepted, so the refusal lasts
        // no longer than the other sound.
        world.Seconds(0.6);
        world.Run("Jingle");
        Assert.Single(world.Instances("Jingle"));
    }

    [Fact]
    public void Rows_without_a_usable_target_are_dropped_with_their_reason_and_two_plays_of_one_container_keep_the_first_id()
    {
        var a = world.Sfx("A", 1f);
        world.Event("NoTarget", Row(ExecuteSoundType.Stop, null));
        world.Event("RootTarget", Row(ExecuteSoundType.Stop, world.Project.ContainerRoot));
        // Both rows start an instance of A, yet the returned data can hold one id per container.
        // The first is kept and the clash is logged as an error, so the second instance cannot be
        // reached through this data.
        world.Event("Twice", Row(ExecuteSoundType.Play, a), Row(ExecuteSoundType.Play, a));
        world.Start();
        world.Run("NoTarget");
        world.Run("RootTarget");
        var data = world.Run("Twice")!;
        Assert.Contains("AudioLog : NoTarget 中的Stop事件没有设置容器", world.Host.Errors);
        Assert.Contains("AudioLog : 容器不允许选择根节点的Audio_mixer", world.Host.Errors);
        Assert.Contains("AudioLog : 事件中不能包含对同一个容器的多次play", world.Host.Errors);
        Assert.Equal(world.Instances("A")[0].containerPlayID, data.GetID("A"));
        Assert.Equal(2, world.Instances("A").Count);
    }
}
