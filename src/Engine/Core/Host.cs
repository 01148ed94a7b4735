using System.Collections.Concurrent;
using System.Reflection;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// The host's world and frame loop. One host is current per process; the desktop makes one at start-up and the test
/// host a fresh one per test. Everything here runs on the thread that calls <see cref="RunFrame"/>; other threads hand
/// work over with <see cref="Post"/>.
/// </summary>
public sealed partial class Host
{
    private static readonly List<Action> ProcessResets = [];
    private static Host? current;

    private readonly List<Behaviour> behaviours = [];
    private Behaviour[] snapshot = [];
    private bool snapshotDirty;
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly SortedDictionary<FrameStage, StageSteps> stages = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly List<HostModule> modules = [];
    private long sequence;

    public Host(IRealtimeClock? clock = null)
    {
        Time = new HostTime(clock ?? new StopwatchClock());
        Scenes = new SceneRegistry();
        Routines = new RoutineScheduler();
        current = this;
    }

    public static Host Current => current ?? throw new InvalidOperationException("No host is running.");

    public static bool HasCurrent => current is not null;

    public HostTime Time { get; }

    public SceneRegistry Scenes { get; }

    public RoutineScheduler Routines { get; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Set once <see cref="ShutDown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the back end ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game runs, as opposed to a tool that only loads data.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>Registers a process-wide reset (singletons, tables, registries) that the test host runs between tests.</summary>
    public static void RegisterProcessReset(Action reset)
    {
        lock (ProcessResets) ProcessResets.Add(reset);
    }

    /// <summary>Only for tests: clears all process-wide state and forgets the current host.</summary>
    public static void ResetProcessForTests()
    {
        Action[] resets;
        lock (ProcessResets) resets = [.. ProcessResets];
        foreach (var r in resets) r();
        current = null;
    }

    /// <summary>The installed modules, in the order they were installed.</summary>
    public IReadOnlyList<HostModule> Modules => modules;

    /// <summary>
    /// Runs the installers in the order given (a module after the ones it builds on); a module this host has already
    /// installed is passed over.
    /// </summary>
    public void Install(params IEnumerable<HostModule> installers)
    {
        foreach (var module in installers)
        {
            if (modules.Contains(module)) continue;
            modules.Add(module);
            module(this);
        }
    }

    /// <summary>Services that other layers install (input source, renderer, audio sink, navigation, ...).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A number that changes whenever an entity gains or loses a component, or changes its parent, so that caches of
    /// what lies above or on an entity (the drawing's, for one) know to look again.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Adds a step to a stage; steps of a stage run by order, then by the order they were added.</summary>
    public IDisposable AddStage(FrameStage stage, Action run, int order = 0)
    {
        if (!stages.TryGetValue(stage, out var steps)) stages[stage] = steps = new StageSteps(stage);
        var entry = (order, sequence++, run);
        steps.Add(entry);
        return new ActionDisposable(() => steps.Remove(entry));
    }

    /// <summary>Queues an action from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void RunFrame(double dt)
    {
        current = this;
        Time.BeginFrame(dt);
        RunStage(FrameStage.Input);
        while (posted.TryDequeue(out var action)) Log.Guard(action, "posted action");
        RunStage(FrameStage.SceneActivation);
        RunStarts();
        RunStage(FrameStage.PointerEvents);
        foreach (var b in Snapshot())
            if (b.Started && b.EnabledActive && !b.IsDestroyed) Call(b, static x => x.InvokeUpdate(), "Update");
        Routines.Tick();
        RunStage(FrameStage.Tweens);
        RunStage(FrameStage.Animators);
        foreach (var b in Snapshot())
            if (b.Started && b.EnabledActive && !b.IsDestroyed) Call(b, static x => x.InvokeLateUpdate(), "LateUpdate");
        RunStage(FrameStage.Triggers);
        RunStage(FrameStage.Layout);
        RunStage(FrameStage.Draw);
        FlushDestroys();
        RunStage(FrameStage.Audio);
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        foreach (var b in Snapshot())
            if (b.Started && !b.IsDestroyed) Call(b, x => x.InvokeOnApplicationFocus(focus), "OnApplicationFocus");
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in Snapshot())
            if (b.Awoken && !b.IsDestroyed) Call(b, x => x.InvokeOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The application quits: every live behaviour hears it once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in Snapshot())
            if (b.Awoken && !b.IsDestroyed) Call(b, static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>
    /// The application ends: focus loss, pause and quit, in that order, so everything is saved, and then the
    /// preference store's last write, so values set during the quit callbacks reach the disk too. Runs once. Every way
    /// of ending (the window closing, a signal, the game's own quit, a headless run) comes here; a back end only asks.
    /// </summary>
    public void ShutDown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        // Each step is a milestone, so the developer log shows how far a run got in ending even with the log off.
        SetFocus(false);
        Log.Milestone("Shut-down: focus lost.");
        SetPaused(true);
        Log.Milestone("Shut-down: paused.");
        Quit();
        Log.Milestone("Shut-down: quit.");
        Storage.Preferences.SaveIfChanged();
    }

    /// <summary>Wakes every behaviour of an active subtree that has not woken yet (after a blueprint filled its fields).</summary>
    public void Wake(Entity root)
    {
        if (root.ActiveInHierarchy) PropagateActive(root, true);
    }

    private void RunStage(FrameStage stage)
    {
        if (!stages.TryGetValue(stage, out var steps)) return;
        foreach (var run in steps.Snapshot()) Log.Guard(run, steps.Name);
    }

    /// <summary>
    /// A stage's steps in order. Steps run from a copy, so a step may add or remove steps as it runs; the copy is made
    /// again only after such a change, not every frame.
    /// </summary>
    private sealed class StageSteps(FrameStage stage)
    {
        private readonly List<(int Order, long Seq, Action Run)> entries = [];
        private Action[]? snapshot;

        public string Name { get; } = stage.ToString();

        public void Add((int Order, long Seq, Action Run) entry)
        {
            entries.Add(entry);
            entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            snapshot = null;
        }

        public void Remove((int Order, long Seq, Action Run) entry)
        {
            if (entries.Remove(entry)) snapshot = null;
        }

        public Action[] Snapshot() => snapshot ??= [.. entries.Select(e => e.Run)];
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Behaviours of inactive objects wait here frame after frame: their copy comes from the pool.
        using var batch = new PooledCopy<Behaviour>(pendingStart);
        pendingStart.Clear();
        foreach (var b in batch.Items)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.EnabledActive)
            {
                pendingStart.Add(b);
                continue;
            }
            b.Started = true;
            Call(b, static x => x.InvokeStart(), "Start");
            if (!b.IsDestroyed) Call(b, x => x.InvokeOnApplicationFocus(HasFocus), "OnApplicationFocus");
        }
    }

    private Behaviour[] Snapshot()
    {
        if (snapshotDirty)
        {
            snapshot = [.. behaviours];
            snapshotDirty = false;
        }
        return snapshot;
    }

    internal void Register(Behaviour b, bool wake)
    {
        b.Sequence = sequence++;
        b.Order = b.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        if (wake && b.Entity.ActiveInHierarchy) Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Insert(b);
            pendingStart.Add(b);
            Call(b, static x => x.InvokeAwake(), "Awake");
            if (b.IsDestroyed || !b.Entity.ActiveInHierarchy) return;
        }
        RefreshEnabled(b);
    }

    private void Insert(Behaviour b)
    {
        var lo = 0;
        var hi = behaviours.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var m = behaviours[mid];
            if (m.Order < b.Order || (m.Order == b.Order && m.Sequence < b.Sequence)) lo = mid + 1;
            else hi = mid;
        }
        behaviours.Insert(lo, b);
        snapshotDirty = true;
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed) return;
        var should = b.Enabled && b.Entity.ActiveInHierarchy;
        if (should && !b.EnabledActive)
        {
            b.EnabledActive = true;
            Call(b, static x => x.InvokeOnEnable(), "OnEnable");
        }
        else if (!should && b.EnabledActive)
        {
            b.EnabledActive = false;
            Call(b, static x => x.InvokeOnDisable(), "OnDisable");
        }
    }

    internal void PropagateActive(Entity e, bool active)
    {
        foreach (var c in e.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (active) Activate(b);
            else RefreshEnabled(b);
        }
        foreach (var child in e.Transform.Children.ToArray())
            if (child.Entity.ActiveSelf && !child.IsDestroyed) PropagateActive(child.Entity, active);
    }

    internal void Destroy(EngineObject o, bool immediate)
    {
        switch (o)
        {
            case Entity e:
                if (e.IsDestroying) return;
                e.IsDestroying = true;
                if (immediate) DestroyEntityNow(e);
                else pendingDestroy.Add(e);
                break;
            case Component c:
                if (c.IsDestroying) return;
                c.IsDestroying = true;
                if (immediate) DestroyComponentNow(c);
                else pendingDestroy.Add(c);
                break;
        }
    }

    private void FlushDestroys()
    {
        // Destroys requested while flushing (from OnDestroy) are flushed in the same pass.
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            switch (pendingDestroy[i])
            {
                case Entity e when !e.IsDestroyed: DestroyEntityNow(e); break;
                case Component c when !c.IsDestroyed: DestroyComponentNow(c); break;
            }
        }
        pendingDestroy.Clear();
        if (behaviours.RemoveAll(static b => b.IsDestroyed) > 0) snapshotDirty = true;
    }

    private void DestroyEntityNow(Entity root)
    {
        var all = new List<Entity>();
        Collect(root, all);
        foreach (var e in all)
            foreach (var c in e.Components)
                if (c is Behaviour { EnabledActive: true } b)
                {
                    b.EnabledActive = false;
                    Call(b, static x => x.InvokeOnDisable(), "OnDisable");
                }
        foreach (var e in all)
            foreach (var c in e.Components)
                if (c is Behaviour { Awoken: true } b) Call(b, static x => x.InvokeOnDestroy(), "OnDestroy");
        root.Transform.DetachForDestroy();
        StructureChanged();
        foreach (var e in all)
        {
            foreach (var c in e.Components)
            {
                Log.Guard(c.OnRemoved, "OnRemoved");
                c.IsDestroyed = true;
            }
            e.IsDestroyed = true;
        }
        snapshotDirty = true;

        static void Collect(Entity e, List<Entity> into)
        {
            into.Add(e);
            e.IsDestroying = true;
            foreach (var c in e.Transform.Children) Collect(c.Entity, into);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledActive)
            {
                b.EnabledActive = false;
                Call(b, static x => x.InvokeOnDisable(), "OnDisable");
            }
            if (b.Awoken) Call(b, static x => x.InvokeOnDestroy(), "OnDestroy");
            snapshotDirty = true;
        }
        Log.Guard(c.OnRemoved, "OnRemoved");
        c.IsDestroyed = true;
        c.Entity.RemoveComponent(c);
        StructureChanged();
    }

    private static void Call(Behaviour b, Action<Behaviour> callback, string name)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{name} of {b.GetType().Name} on {b.Name}");
        }
    }
}
