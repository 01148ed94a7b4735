using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new();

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
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Update()
        {
            if (Host.Current.Time.FrameCount == 1) new Entity("late").AddComponent<Recorder>();
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected override void Update()
        {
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
        Assert.True(a != null); // still alive until the frame ends
        host.RunFrame();
        Assert.True(a == null);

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
        child.AddComponent<Recorder>();
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Calls[^1]);
        Assert.Null(Entity.Find("c"));
    }
}
