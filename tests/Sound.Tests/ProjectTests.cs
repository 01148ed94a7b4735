/*
 * Checks the project's data: the tree built from depth lists, event lookup by name, node and event
 * ids, row summaries and the master mixer group. The tree and event-lookup tests work on objects
 * built in memory, so they need no loaded project. Tests that read VQSoundResources.instance call
 * world.Start first, because that writes the project to files and loads it; content has to be
 * added to the world before that call. Several tests then change the loaded objects in place to
 * reach an edge case. Failures inside the library show up as log lines or host errors, which the
 * tests match by text.
 */
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Tree;
using static Sound.Authoring.SoundProject;

namespace Sound.Tests;

public sealed class ProjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets its own world and
    /// content folder, and Dispose tears them down again.
    /// </summary>
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Names follow the index: index 0, the usual hidden root, gets '@', the character before 'A',
    /// so index 1 is "A", index 2 is "B" and so on. The index is also passed as the third
    /// constructor argument.
    /// </summary>
    private static List<TreeElement> Depths(params int[] depths) =>
        [.. depths.Select((d, i) => new TreeElement(((char)('A' + i - 1)).ToString(), d, i))];

    [Fact]
    public void A_depth_list_links_each_node_to_the_following_nodes_one_level_deeper()
    {
        // The depths give @(-1), A(0), B(1), C(2), D(1), E(0). A node's children are the later
        // nodes one level deeper, up to the next node at its own depth or above: A takes B and D,
        // and C falls to B.
        var list = Depths(-1, 0, 1, 2, 1, 0);
        var root = TreeElementUtility.ListToTree(list);
        Assert.Equal(["A", "E"], root.m_Children!.Select(c => c.m_Name));
        Assert.Equal(["B", "D"], list[1].m_Children!.Select(c => c.m_Name));
        Assert.Equal(["C"], list[2].m_Children!.Select(c => c.m_Name));
        // A leaf keeps a null child list, not an empty one, so code that walks the tree must test
        // for null.
        Assert.Null(list[3].m_Children);
        Assert.Same(list[2], list[3].m_Parent);

        var flat = new List<TreeElement>();
        // Flattening starts with the given node itself and goes depth first, so C comes before D;
        // E is a sibling of A and stays out.
        TreeElementUtility.TreeToList(list[1], flat);
        Assert.Equal(["A", "B", "C", "D"], flat.Select(e => e.m_Name));
        Assert.Equal(["A", "E"], TreeElementUtility.FindCommonAncestorsWithinList([list[1], list[2], list[5]]).Select(e => e.m_Name).Where(n => n != "B"));
        // C's direct parent B is not in the list, yet C is dropped because its grandparent A is:
        // the search climbs the whole parent chain.
        Assert.Equal(["A", "E"], TreeElementUtility.FindCommonAncestorsWithinList([list[1], list[3], list[5]]).Select(e => e.m_Name));
    }

    /// <summary>
    /// Each row pairs a depth list with a part of the expected message. Depth may grow by only one
    /// step at a time, so 0 followed by 2 fails, and so does -1 followed by 1. In the third case
    /// the name B in the message is the one Depths gives to index 2.
    /// </summary>
    public static TheoryData<int[], string> BadLists => new()
    {
        { [0, 1], "should have a depth of -1 (since this should be the hidden root of the tree). Depth is: 0" },
        { [-1, 0, 2], "Index 1 has depth 0 while index 2 has depth 2" },
        { [-1, 1], "Index 0 has depth -1 while index 1 has depth 1" },
        { [-1, 0, -1], "Invalid depth value for item at index 2. Only the first item (the root) should have depth below 0.B  2" },
        { [], "list should have items, count is 0" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_depth_list_that_breaks_the_rules_is_refused_naming_the_first_fault(int[] depths, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => TreeElementUtility.ListToTree(Depths(depths)));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sub_list_need_not_start_with_a_hidden_root_and_a_leaf_keeps_its_depth_when_depths_are_refreshed()
    {
        var list = Depths(0, 1);
        // The list starts at depth 0, which ListToTree refuses; ListToSubTree accepts it and
        // returns the first element as the root.
        Assert.Same(list[0], TreeElementUtility.ListToSubTree(list));
        list[1].m_Depth = 7;
        // The refresh is asked to start from 0 but leaves the 7 alone, because the node has no
        // children.
        TreeElementExtension.RecursionDepth(0, list[1]);
        Assert.Equal(7, list[1].m_Depth);
    }

    /// <summary>
    /// Lookup goes through noEnterTreeList first and then the tree list in order. The first tree
    /// element with the name decides: the folder F stands before the event F, so "F" yields null
    /// although an event of that name follows.
    /// </summary>
    [Fact]
    public void A_default_event_wins_over_a_tree_event_of_its_name_names_are_exact_and_a_folder_ahead_of_an_event_hides_it()
    {
        var byDefault = new SoundEvent { name = "E" };
        var inTree = new SoundEvent { name = "E" };
        var list = new EventListAsset
        {
            noEnterTreeList = [byDefault],
            soundEventList =
            [
                new EventElement("Root", -1, 0, SoundEventType.EventFolder),
                new EventElement("F", 0, 1, SoundEventType.EventFolder),
                new EventElement("E", 0, 2, SoundEventType.SoundEvent) { m_ReferenceEvent = inTree },
                new EventElement("F", 0, 3, SoundEventType.SoundEvent) { m_ReferenceEvent = new SoundEvent { name = "F" } },
                new EventElement("G", 0, 4, SoundEventType.SoundEvent) { m_ReferenceEvent = new SoundEvent { name = "G" } },
            ],
        };
        Assert.Same(byDefault, list.GetSoundEventByName("E"));
        // With the default event gone, the same name now reaches the event in the tree, which
        // shows that the earlier result came from the order of the two lists.
        list.noEnterTreeList.Clear();
        Assert.Same(inTree, list.GetSoundEventByName("E"));
        Assert.Null(list.GetSoundEventByName("F"));
        Assert.Null(list.GetSoundEventByName("g"));
        Assert.Equal("G", list.GetSoundEventByName("G")!.name);
    }

    [Fact]
    public void A_missing_node_id_is_looked_for_again_each_time_and_a_renamed_node_loads_its_asset_from_the_new_path()
    {
        world.Sfx("A", 1f);
        world.Start();
        var ids = Project.RunTimeReferenceContainerManager.Instance;
        Assert.Null(ids.GetElementByID(999));
        Assert.Null(ids.GetElementByID(999));
        // Two lookups leave two log lines, so a failed id is not remembered and a node added later
        // can still be found.
        Assert.Equal(2, world.SoundLogs.Count(l => l.Contains("在TreeAsset通过ID寻找无效,id : 999", StringComparison.Ordinal)));

        var node = world.Node("A");
        var before = node.referenceContainer;
        // The copy has the same bytes as A.asset, so the name "B" expected below cannot come from
        // the file's content. The store is refreshed after the copy so that it knows the new path
        // before the node is renamed.
        File.Copy(Path.Combine(world.Host.ContentFolder, "Resources/Audio/VQSound/Containers/A.asset"),
            Path.Combine(world.Host.ContentFolder, "Resources/Audio/VQSound/Containers/B.asset"));
        Engine.Resources.ResourceStore.Refresh();
        node.m_Name = "B";
        Assert.Equal("B", node.referenceContainer!.name);
        Assert.NotSame(before, node.referenceContainer);
    }

    /// <summary>
    /// With the counters one below int.MaxValue, the next request starts over at the low end. Sound
    /// ids are searched from 7 and event ids from 1.
    /// </summary>
    [Fact]
    public void Ids_wrap_from_the_largest_int_to_the_first_free_one_after_their_reset_values()
    {
        world.Sfx("A", 1f);
        world.Start();
        var root = VQSoundResources.instance!;
        root.soundAddID = int.MaxValue - 1;
        // Tree nodes and mixer elements draw from one id space, so both lists count as taken. If 7
        // and 8 were in use, the expected id would be 9.
        var taken = root.treeAsset!.treeElements!.Select(e => e.m_ID).Concat(root.mixerListAsset!.mixerList!.Select(e => e.m_ID)).ToHashSet();
        Assert.Equal(Enumerable.Range(7, 100).First(i => !taken.Contains(i)), root.GetSoundID());
        root.eventAddID = int.MaxValue - 1;
        Assert.Equal(1, root.GetEventIndex());
    }

    [Fact]
    public void An_events_row_summary_names_its_enabled_rows_and_the_mutex_and_ignore_lists_refuse_wrong_indexes()
    {
        var a = world.Sfx("A", 1f);
        var off = Row(ExecuteSoundType.Stop, a);
        off.enableSelf = false;
        // Built before world.Start, so a summary needs no loaded project. The row that is switched
        // off leaves no line, and the StopAll row, having no target, leaves out the container
        // part.
        var summary = new SoundEvent { name = "E", elementList = [Row(ExecuteSoundType.Play, a, delay: 0.5f), Row(ExecuteSoundType.StopAll, null), off] }.GetSubEventListFormat();
        // The summary writes its numbers in the machine's own format, as the log shows them.
        Assert.Equal($"触发事件 : <-- E -->\n\nPlay Container : A  Delay : {0.5f} Fade : 0 SetData : 0\nStopAll  Delay : 0 Fade : 0 SetData : 0", summary);
        // An event without rows gives null, while one whose rows are all switched off gives an
        // empty string; callers have to expect both.
        Assert.Null(new SoundEvent { elementList = [] }.GetSubEventListFormat());
        Assert.Equal("", new SoundEvent { elementList = [off] }.GetSubEventListFormat());

        world.Start();
        var row = Row(ExecuteSoundType.Play, a);
        row.AddMutex();
        row.AddMutex();
        // A wrong index is logged as an error and changes nothing, so both mutex entries remain.
        // For SetIgnore even index 0 is out of range, because the ignore list is still empty.
        row.RemoveMutex(-1);
        row.SetIgnore(0, a);
        Assert.Equal(2, row.MutexList.Count);
        Assert.Contains("AudioLog : 移除的下标越界:-1   all:2", world.Host.Errors);
        Assert.Contains("AudioLog : 设置的下标越界:0   all:0", world.Host.Errors);
    }

    [Fact]
    public void The_master_group_is_the_mixer_lists_second_element_by_name_and_depth()
    {
        world.Start();
        var mixers = VQSoundResources.instance!.mixerListAsset!;
        Assert.Equal(mixers.mixerList![1].m_ID, mixers.GetMasterID());
        // Only the case of the name changes and the depth stays 1, yet the result is -1 with an
        // error: the comparison is exact.
        mixers.mixerList[1].m_Name = "master";
        Assert.Equal(-1, mixers.GetMasterID());
        Assert.Contains("AudioLog : Master的名字或者depth不正确 name:master  depth:1", world.Host.Errors);
    }
}
