/*
 * Pins the order and number of lifecycle callbacks, from creation over frames, activation and
 * focus changes to shut-down. Recorder writes each callback as "name.Event" into the static Calls
 * list, which the tests compare with an expected sequence, while small companion behaviours spawn,
 * throw or save at a chosen moment. Time advances only through host.RunFrame, so what happens
 * between two frames is under the test's control.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new();

    /// <summary>
    /// The list is shared by all tests of the class and must be emptied before each one.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        protected override void Awake() => Calls.Add($"{Name}.Awake");
        protected override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected override void Start() => Calls.Add($"{Name}.Start");
        protected override void Update() => Calls.Add($"{Name}.Update");
        protected override void LateUpdate() => Calls.Add($"{Name}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Name}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"{Name}.Focus({hasFocus})");
        protected override void OnApplicationPause(bool paused) => Calls.Add($"{Name}.Pause({paused})");
        protected override void OnApplicationQuit() => Calls.Add($"{Name}.Quit");
    }

    /// <summary>Stores a preference as it hears the quit, as the game's last save does.</summary>
    private sealed class QuitSaver : Behaviour
    {
        protected override void OnApplicationQuit() => Engine.Storage.Preferences.SetInt("savedAtQuit", 1);
    }

    private sealed class FocusThrower : Behaviour
    {
        protected override void OnApplicationFocus(bool hasFocus) => throw new InvalidOperationException("focus boom");
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Update()
        {
            // Spawns once, in the middle of the first frame's updates, to show when an entity born
            // during a frame gets its first Start and Update.
            if (Host.Current.Time.FrameCount == 1) new Entity("late").AddComponent<Recorder>();
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected override void Update()
        {
            // Counted before the throw, so the number shows that the behaviour is still called
            // after it has failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Callbacks_run_in_order_across_frames_with_start_the_frame_after_creation_and_deferred_destroy()
    {
        var a = new Entity("a");
        a.AddComponent<Recorder>();
        new Entity("spawner").AddComponent<Spawner>();
        host.RunFrame();
        host.RunFrame();
        EngineObject.Destroy(a);
        // The variable itself is never cleared: comparing an engine object with null also tells
        // whether it has been destroyed, so the same reference turns equal to null after the
        // frame.
        Assert.True(a != null); // still alive until the frame ends
        host.RunFrame();
        Assert.True(a == null);

        // The first row is creation, and each later row is one frame. "late" wakes during frame 1
        // but starts in frame 2, and the destroyed "a" still updates in frame 3 before OnDisable
        // and OnDestroy close that frame.
        Assert.Equal(
        [
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Focus(True)", "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate",
            "late.Start", "late.Focus(True)", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate",
            "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate", "a.OnDisable", "a.OnDestroy",
        ], Calls.Where(c => !c.StartsWith("spawner", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_in_one_update_leaves_the_others_running()
    {
        var t = new Entity("t").AddComponent<Thrower>();
        new Entity("r").AddComponent<Recorder>();
        host.RunFrames(3);
        // Three frames give three updates on both sides and three logged errors: the thrower is
        // neither removed nor able to cut the frame short.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, Calls.Count(c => c == "r.Update"));
        Assert.Equal(3, host.Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_entities_wake_on_first_activation_and_children_follow_their_parent()
    {
        var parent = new Entity("p");
        parent.SetActive(false);
        var child = new Entity("c");
        child.Transform.SetParent(parent.Transform);
        // The child is active itself, but its parent is not, so adding the component triggers no
        // Awake yet.
        child.AddComponent<Recorder>();
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Calls[^1]);
        // Find passes over entities that are inactive through their parent.
        Assert.Null(Entity.Find("c"));
    }

    [Fact]
    public void Focus_changes_pause_and_quit_reach_each_live_behaviour_once_and_a_failing_one_stops_nobody()
    {
        new Entity("f").AddComponent<FocusThrower>();
        new Entity("a").AddComponent<Recorder>();
        host.RunFrame();
        new Entity("b").AddComponent<Recorder>(); // awake, not started yet
        Calls.Clear();

        host.Host.SetFocus(false);
        host.Host.SetFocus(false); // no change: nobody hears it
        // Because b had not started when focus was lost, it missed that change; it gets
        // Focus(False) once, right after its Start.
        host.RunFrame(); // b starts and hears the state as it is now
        host.Host.SetPaused(true);
        host.Host.Quit();
        // The second call must add nothing, so each recorder shows a single Quit.
        host.Host.Quit();

        // The filter drops Update and LateUpdate entries alike, since both end in "Update".
        Assert.Equal(
            ["a.Focus(False)", "b.Start", "b.Focus(False)", "a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit"],
            Calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)));
        // Once after its own start, once for the change.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("focus boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shut_down_runs_focus_loss_pause_and_quit_once_and_then_writes_what_the_quit_stored()
    {
        new Entity("a").AddComponent<Recorder>();
        new Entity("saver").AddComponent<QuitSaver>();
        host.RunFrame();
        Calls.Clear();
        // Puts the log messages into the same list as the callbacks, so one comparison shows that
        // each step is logged after its callbacks have run.
        Log.MessageLogged += (_, message) =>
        {
            if (message.StartsWith("Shut-down", StringComparison.Ordinal)) Calls.Add(message);
        };

        // The developer log keeps the steps even with the engine log switched off, as the game runs it.
        using (Engine.App.DeveloperLog.Install())
        {
            Log.Enabled = false;
            host.Host.ShutDown();
            // Repeating the shut-down must neither call the behaviours again nor log the steps
            // twice.
            host.Host.ShutDown();
        }

        string[] steps = ["Shut-down: focus lost.", "Shut-down: paused.", "Shut-down: quit."];
        Assert.Equal(["a.Focus(False)", steps[0], "a.Pause(True)", steps[1], "a.Quit", steps[2]], Calls);
        var logged = File.ReadAllLines(Path.Combine(Engine.App.Application.PersistentDataPath, Engine.App.DeveloperLog.FileName));
        // Cuts each line's prefix, up to and including the first "] ", and compares the bare
        // messages.
        Assert.Equal(steps, logged.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        // Reading the preference after a restart shows that the value set during the quit callback
        // was written out, and not merely held in memory.
        host.Restart();
        Assert.Equal(1, Engine.Storage.Preferences.GetInt("savedAtQuit"));
    }
}
