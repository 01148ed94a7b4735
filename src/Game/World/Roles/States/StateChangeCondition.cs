namespace Game.World.Roles.States;

/// <summary>One transition: when <see cref="Condition"/> holds for the role, it changes to <see cref="NextState"/>.</summary>
public sealed class StateChangeCondition
{
    public StateChangeCondition(AbstractState nextState, Func<AbstractFsmRole, bool> condition, string description)
    {
        NextState = nextState ?? throw new ArgumentNullException(nameof(nextState));
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
        Description = description ?? throw new ArgumentNullException(nameof(description));
    }

    /// <summary>A state of the same set.</summary>
    public AbstractState NextState { get; }

    /// <summary>Reads only the role, its data and the scene's rooms; keeps nothing of its own.</summary>
    public Func<AbstractFsmRole, bool> Condition { get; }

    /// <summary>What the condition tests, as the transition tables write it ("arrived", "target is GoToWork").</summary>
    public string Description { get; }

    public override string ToString() => $"{Description} -> {NextState.GetType().Name}";
}
