using Game.World.Roles;
using Game.World.Roles.States;

namespace Game.Tests.World.Roles;

/// <summary>A role whose set a test gives it after creation.</summary>
public sealed class ProbeRole : AbstractFsmRole
{
    /// <summary>What the role's start saw; a test reads it after creation.</summary>
    public List<string> Seen { get; } = [];

    /// <summary>When set, InitRoleState builds this set and enters its start state, as a concrete role does.</summary>
    public static Func<AbstractStateArray>? NextSet { get; set; }

    public override void DisposeEngineComponent()
    {
        Seen.Add("engine");
        base.DisposeEngineComponent();
    }

    public override void InitBirthPos() => Seen.Add("birth");

    public override void InitRoleState()
    {
        Seen.Add("state");
        if (NextSet is null) return;
        currentStateArray = NextSet();
        currentStateArray.Init();
        CurrentState = currentStateArray.GetStartState();
        CurrentState.OnEnterState(this);
    }

    /// <summary>Builds <paramref name="set"/> and enters the state <paramref name="pick"/> chooses (its start state by default).</summary>
    public void Begin<TSet>(TSet set, Func<TSet, AbstractState>? pick = null) where TSet : AbstractStateArray
    {
        set.Init();
        currentStateArray = set;
        CurrentState = pick?.Invoke(set) ?? set.GetStartState();
        CurrentState.OnEnterState(this);
    }
}

/// <summary>A plain state that records what the machine calls on it, and can be told to fail.</summary>
public class ProbeState(string name, List<string>? calls = null) : AbstractState
{
    public string Label { get; } = name;

    public Action<AbstractFsmRole>? OnStay { get; set; }

    public bool FailEnter { get; set; }

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        calls?.Add(Label + ".enter");
        if (FailEnter) throw new InvalidOperationException(Label + " failed");
    }

    public override void OnStayState(AbstractFsmRole role)
    {
        base.OnStayState(role);
        calls?.Add(Label + ".stay");
        OnStay?.Invoke(role);
    }

    public override void OnExitState(AbstractFsmRole role) => calls?.Add(Label + ".exit");
}

/// <summary>A set of probe states built by a test's own lists.</summary>
public sealed class ProbeSet(Action<ProbeSet>? lists = null) : AbstractStateArray
{
    public List<string> Calls { get; } = [];

    public ProbeState A { get; private set; } = null!;

    public ProbeState B { get; private set; } = null!;

    public ProbeState C { get; private set; } = null!;

    protected override void CreatState()
    {
        A = new ProbeState("A", Calls);
        B = new ProbeState("B", Calls);
        C = new ProbeState("C", Calls);
        Idle = A;
    }

    protected override void CreatStateCondition() => lists?.Invoke(this);
}
