using Engine.Animation;
using Engine.Core;
using Foundation.Architecture;
using Game.Core;

namespace Game.World.Roles;

/// <summary>
/// Base component of every character in the base: its animator and its role data.
/// Rules for subclasses:
/// - Everything happens in <see cref="InitRole"/>, which the role-creation system calls once, right after adding the
///   component; nothing is set up in Awake or Start.
/// - The uid is given before <see cref="InitRole"/>, so the start state may key on <see cref="AbstractRoleData.Uid"/>.
/// </summary>
public abstract class AbstractRole : Behaviour, IController
{
#pragma warning disable CA1051 // The role's parts, read by its states and the systems that own it.
    /// <summary>The model's animator, fetched when the role is initialised.</summary>
    public Animator? anim;

    public AbstractRoleData RoleData = null!;
#pragma warning restore CA1051

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>Stores the data, then fetches the engine parts, places the role and runs the subclass's extra set-up.</summary>
    public void InitRole(AbstractRoleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RoleData = data;
        DisposeEngineComponent();
        InitBirthPos();
        ExtraPart();
    }

    /// <summary>Fetches the model's animator.</summary>
    public virtual void DisposeEngineComponent() => anim = GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>Places the role where it is born; nothing in the base.</summary>
    public virtual void InitBirthPos()
    {
    }

    public virtual void ExtraPart()
    {
    }

    /// <summary>Destroys the role's entity, and the role with it.</summary>
    public virtual void Destroy() => Destroy(Entity);
}
