using Foundation.Architecture;
using Game.Core;

namespace Game.World.Roles.States;

/// <summary>
/// A role's own state set: it creates the role's state objects and gives each its ordered change conditions.
/// Rules for subclasses:
/// - <see cref="CreatState"/> calls the base first, then creates its own states; no list is built there.
/// - <see cref="CreatStateCondition"/> calls the base first, then replaces (<see cref="AbstractState.CreatChangeConditions"/>)
///   or appends to (<see cref="AbstractState.AddChangeConditions"/>) lists state by state.
/// - The lists never change after <see cref="Init"/>.
/// </summary>
public abstract class AbstractStateArray : IController
{
    /// <summary>Where the role stands doing nothing.</summary>
    public AbstractState Idle { get; protected set; } = null!;

    /// <summary>Lying trapped by a storm; only the oil-field set has one.</summary>
    public AbstractDoingState? Accident { get; protected set; }

    /// <summary>Waiting out a storm; only the carrier sets have one.</summary>
    public AbstractDoingState? Waiting { get; protected set; }

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>Creates every state, then every list (all states exist before the first list refers to them).</summary>
    public void Init()
    {
        CreatState();
        CreatStateCondition();
    }

    protected virtual void CreatState()
    {
    }

    protected virtual void CreatStateCondition()
    {
    }

    /// <summary>The state a role created in the scene starts in.</summary>
    public virtual AbstractState GetStartState() => Idle;
}
