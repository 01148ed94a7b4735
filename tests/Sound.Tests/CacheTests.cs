/*
 * Tests the bookkeeping behind playing sounds: the list of instances of a container, temporary
 * ids, event return data and delayed tasks. The instance list is filled with probes that only
 * count their stops, so a test can see which players an action reached. Removal and delayed tasks
 * take effect in OnUpdate, so those tests step the system by hand and check what has happened
 * between the steps.
 */
using Sound.Caches;
using Sound.Containers;
using Sound.Execution;
using Sound.Players;
using Sound.Tree;
using TestSupport;

namespace Sound.Tests;

public sealed class CacheTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Own);

    public CacheTests() => host.WriteContent("Resources/SoundGlobalSetting.json", """{"rootPath": "Audio/"}""");

    public void Dispose() => host.Dispose();

    private sealed class Probe : ContainerPlayerBase
    {
        public int Stops;

        public override void StopContainer(SubEventDataArg arg, bool isForceStop) => Stops++;
    }

    /// <summary>
    /// The probes come back in the order of the ids, so p[i] belongs to ids[i] even where an id
    /// occurs twice.
    /// </summary>
    private static (PlayContainerCache Cache, Probe[] Players) Cache(params int[] ids)
    {
        var cache = new PlayContainerCache("A");
        var players = ids.Select(_ => new Probe()).ToArray();
        for (var i = 0; i < ids.Length; i++) cache.AddPlayCacheData(null, null, ids[i], players[i]);
        return (cache, players);
    }

    [Fact]
    public void Actions_by_id_reach_the_newest_instance_with_it_and_removal_takes_the_oldest_at_the_next_update()
    {
        var (cache, p) = Cache(3, 7, 7);
        Assert.Equal("<3,7,7>", cache.IDsToString());
        Assert.Equal("<>", new PlayContainerCache("B").IDsToString());

        // Id 7 is held by p[1] and p[2], and only the newer one is stopped. An id of -1 means
        // every instance and logs nothing.
        cache.Stop(default, 7, false);
        Assert.Equal([0, 0, 1], p.Select(x => x.Stops));
        cache.Stop(default, -1, false);
        Assert.Equal([1, 1, 2], p.Select(x => x.Stops));
        Assert.Empty(host.Errors);

        // An unknown id is logged as an error, yet the action still goes to every instance, so
        // each count rises by one.
        cache.Stop(default, 9, false);
        Assert.Equal([2, 2, 3], p.Select(x => x.Stops));
        Assert.Equal("AudioLog : 对应的容器ID未找到,操作这个容器的所有对象.容器名:A  id:9  此时的该容器的所有缓存id为:<3,7,7>", Assert.Single(host.Errors));

        // Remove only marks the instance; the list keeps its three entries until the update. Then
        // p[1], the older of the two with id 7, is gone and p[2] moves up to index 1.
        cache.Remove(7);
        Assert.Equal(3, cache.m_PlayContainerList.Count);
        cache.OnUpdate(0);
        Assert.Same(p[2], cache.m_PlayContainerList[1].containerPlayerBase);
        Assert.True(cache.HasMutex(0));
        Assert.False(new PlayContainerCache("B").HasMutex(0));
    }

    [Fact]
    public void Temporary_ids_count_from_one_and_return_data_keeps_the_first_id_of_a_container()
    {
        // The counter is shared and expected to be untouched when the test begins; an earlier
        // GetTempID call would shift all three numbers.
        Assert.Equal([1, 2, 3], new[] { TempPlayContainerID.GetTempID(), TempPlayContainerID.GetTempID(), TempPlayContainerID.GetTempID() });
        var data = new ExecuteSoundEventReturnData();
        // -1 stands for a container without an entry. The later id 5 does not replace 4.
        Assert.Equal(-1, data.GetID("A"));
        data.AddItem("A", 4);
        data.AddItem("A", 5);
        Assert.Equal(4, data.GetID("A"));
    }

    [Fact]
    public void A_delay_task_starts_on_the_step_after_it_was_added_and_fires_once_the_single_precision_clock_reaches_its_end()
    {
        var time = new VQSoundTimeSystem();
        var fired = new List<int>();
        // The callback records the length of the task list. The 0 expected below means that a task
        // leaves the list before its callback runs.
        time.AddDelayTask(0.5f, () => fired.Add(time.mLinkedList.Count), false, "", "");
        var steps = 0;
        // One step starts the task and five more of 0.1 cover its 0.5 seconds, six in all. The
        // limit of 20 ends the loop if the task never fires.
        while (fired.Count == 0 && steps < 20)
        {
            time.OnUpdate(0.1f);
            steps++;
        }
        Assert.Equal(6, steps);
        Assert.Equal(0, fired.Single());

        time.AddDelayTask(0f, () => fired.Add(-1), false, "", "");
        time.OnUpdate(0.1f);
        Assert.Single(fired);
        time.OnUpdate(0.1f);
        Assert.Equal(-1, fired[^1]);
    }

    [Fact]
    public void Cancelling_a_node_cancels_the_tasks_filed_under_it_and_under_every_node_below_and_leaves_others()
    {
        var system = new CacheDelayTaskSystem();
        var root = new ContainerTreeElement("root", 0, 1, ContainerType.ActorMixer);
        // The link is set in both directions, and the elements' ids 1 and 2 are the ones the tasks
        // are filed under. Id 3 belongs to no node here.
        var child = new ContainerTreeElement("child", 1, 2, ContainerType.SoundSFX) { m_Parent = root };
        root.m_Children = [child];
        var fired = new List<string>();
        system.AddDelayTask(1, 0, () => fired.Add("root"), true, "", "");
        system.AddDelayTask(2, 0, () => fired.Add("child"), true, "", "");
        system.AddDelayTask(3, 0, () => fired.Add("other"), true, "", "");
        system.RemoveDelayTime(root);
        // Two updates, so that any zero-delay task still alive would have fired. The dictionary
        // must end up empty of cancelled and finished tasks alike.
        system.OnUpdate(0.1f);
        system.OnUpdate(0.1f);
        Assert.Equal(["other"], fired);
        Assert.Empty(system.m_CacheCallBackDic);
    }
}
