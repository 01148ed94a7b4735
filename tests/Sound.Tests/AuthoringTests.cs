/*
 * Covers the editing side of the sound module: the event bus, shortcuts, window focus and layout,
 * delayed tasks, the unsaved flag and commands that change the container tree. Much of it meets on
 * the shared CodeEventManager instance, where commands raise events and caches or windows listen.
 * The input classes are driven by placing an event in their _current field and then calling their
 * listen method. The command test also writes a whole sound project into the host's content before
 * loading the tree.
 */
using System.Numerics;
using Engine.Devices;
using Engine.Mathematics;
using Sound.Authoring;
using TestSupport;

namespace Sound.Tests;

public sealed class AuthoringTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Own);

    /// <summary>
    /// The setting names the same root path, "Audio/", that the command test gives its project; the
    /// two have to agree for the tree to be found.
    /// </summary>
    public AuthoringTests() => host.WriteContent("Resources/SoundGlobalSetting.json", """{"rootPath": "Audio/"}""");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Bus_listeners_run_last_registered_first_a_second_registration_is_refused_and_clearing_makes_a_new_bus()
    {
        var order = new List<string>();
        void A(CodeEventArg? _) => order.Add("A");
        void B(CodeEventArg? _) => order.Add("B");
        var bus = CodeEventManager.Instance;
        bus.RegisterEvent(CodeEventType.RefreshSoundTree, A);
        bus.RegisterEvent(CodeEventType.RefreshSoundTree, B);
        // This repeat is refused with a warning and leaves the order alone, so A runs once, after
        // B.
        bus.RegisterEvent(CodeEventType.RefreshSoundTree, A);
        bus.ExecuteCodeEvent(CodeEventType.RefreshSoundTree, null);
        Assert.Equal(["B", "A"], order);
        Assert.Single(host.Warnings, w => w.StartsWith("AudioLog : 重复注册事件: ", StringComparison.Ordinal));

        bus.Clear();
        // Listeners belong to the bus they were registered on. Code that keeps an old reference
        // after Clear talks to a bus that Instance no longer returns.
        Assert.NotSame(bus, CodeEventManager.Instance);
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.RefreshSoundTree, null);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void The_clear_event_empties_the_temporary_sound_state()
    {
        // The cache is never handed to the bus here; creating it is enough to make it listen for
        // ClearTempCache.
        var cache = new State.TemporaryGameCache();
        cache.mSoundCacheDic[1] = new State.TemporaryGameData();
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.ClearTempCache, null);
        Assert.Empty(cache.mSoundCacheDic);
    }

    /// <summary>
    /// The press decides whether the shortcut is armed and the release runs it. Without Ctrl at the
    /// press, holding Ctrl at the release does not help, but that release clears the state, so the
    /// next full press and release runs the action once.
    /// </summary>
    [Fact]
    public void A_shortcut_runs_on_the_keys_release_with_its_modifier_and_a_press_without_it_disarms_it_until_release()
    {
        var runs = 0;
        var key = new HotKey("Copy", KeyCode.C, HotKey.FrontButton.Ctrl, () => runs++);
        void Send(EditorInputType type, bool ctrl)
        {
            key._current = new EditorInputEvent(type, KeyCode.C, Vector2.Zero, Command: ctrl);
            key.Listen();
        }
        Send(EditorInputType.KeyDown, ctrl: false);
        Send(EditorInputType.KeyUp, ctrl: true);
        Assert.Equal(0, runs);
        Send(EditorInputType.KeyDown, ctrl: true);
        Send(EditorInputType.KeyUp, ctrl: true);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The edges are not treated alike: a press at (10, 0), on the top edge, is outside, while
    /// (100, 50), the far corner, is inside.
    /// </summary>
    [Fact]
    public void A_window_takes_the_focus_with_a_press_inside_it()
    {
        var window = new WindowCodeEvent();
        window.InitWindow("Tree", needHotKey: true);
        var rect = new Rect(0, 0, 100, 50);
        window._current = new EditorInputEvent(EditorInputType.MouseDown, KeyCode.None, new Vector2(10, 0));
        window.ListenAndFocusWindow(rect);
        Assert.False(window.IsCurrentWindowFocus());
        window._current = new EditorInputEvent(EditorInputType.MouseDown, KeyCode.None, new Vector2(100, 50));
        window.ListenAndFocusWindow(rect);
        Assert.True(window.IsCurrentWindowFocus());
    }

    [Fact]
    public void Editor_time_tasks_fire_an_update_after_they_start_and_the_unsaved_flag_reads_false_until_set_true()
    {
        var fired = 0;
        EditorTimeUtils.AddDelayTask(0f, () => fired++);
        // Even a delay of 0 needs two updates: the first starts the task and the second fires it.
        EditorTimeUtils.OnUpdate(0.1f);
        Assert.Equal(0, fired);
        EditorTimeUtils.OnUpdate(0.1f);
        Assert.Equal(1, fired);

        Assert.False(EditorPerfSave.GetHasAssetDontSave());
        EditorPerfSave.SetHasAssetDontSave(false);
        Assert.False(EditorPerfSave.GetHasAssetDontSave());
        EditorPerfSave.SetHasAssetDontSave(true);
        Assert.True(EditorPerfSave.GetHasAssetDontSave());
    }

    [Fact]
    public void Window_rectangles_grow_about_their_anchor_and_split_with_padding()
    {
        // The size grows by (10, 20) in both cases. About the centre, half goes to each side,
        // giving -5 and -10. With LowerRight the far corner stays at (100, 50), so the origin
        // moves by the whole amount.
        Assert.Equal(new Rect(-5, -10, 110, 70), new Rect(0, 0, 100, 50).Zoom(AnchorType.MiddleCenter, new Vector2(10, 20)));
        Assert.Equal(new Rect(-10, -20, 110, 70), new Rect(0, 0, 100, 50).Zoom(AnchorType.LowerRight, new Vector2(10, 20)));
        // The cut at 30 gives up half of the padding of 4 on each side: the left part ends at 28
        // and the right one starts at 32, leaving 100 - 32 = 68.
        var parts = new Rect(0, 0, 100, 20).VerticalSplit(30, 4, justMid: true);
        Assert.Equal(new Rect(0, 0, 28, 20), parts[0]);
        Assert.Equal(new Rect(32, 0, 68, 20), parts[1]);
        Assert.Equal(new Rect(32, 0, 4, 20), new Rect(0, 0, 100, 20).VerticalSplitRect(30, 4));
        Assert.Equal(new Vector2(100, 20), new Rect(0, 0, 100, 20).BottomRight());
    }

    [Fact]
    public void Commands_raise_their_bus_events_and_creating_a_container_adds_it_to_the_loaded_tree()
    {
        var project = new SoundProject("Audio/");
        project.WriteTo(Path.Combine(host.ContentFolder, "Resources"));
        // The project files were written after the host started, so the resource store has to look
        // again before the tree can be loaded.
        Engine.Resources.ResourceStore.Refresh();
        var raised = new List<CodeEventType>();
        foreach (var kind in new[] { CodeEventType.CreateContainer, CodeEventType.RefreshAllMixerContainerMap, CodeEventType.OnDataChange_Container })
            CodeEventManager.Instance.RegisterEvent(kind, _ => raised.Add(kind));
        var tree = Project.VQSoundResources.instance!.treeAsset!;
        new CreateContainerCommand(tree.RootItem!, Containers.ContainerType.RandomContainer).Execute();
        // This is the order in which the command raises them, not the order of registration: the
        // data change comes first, and the mixer map is refreshed last.
        Assert.Equal([CodeEventType.OnDataChange_Container, CodeEventType.CreateContainer, CodeEventType.RefreshAllMixerContainerMap], raised);
        var added = tree.treeElements![^1];
        // The new container goes to the end of the element list, one level below the root, named
        // after its type with a number that starts at 0.
        Assert.Equal(("RandomContainer0", 1), (added.m_Name, added.m_Depth));
        Assert.IsType<Containers.RandomContainer>(added.m_ReferenceContainer);
    }
}
