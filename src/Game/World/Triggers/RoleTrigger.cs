using Engine.Core;
using Engine.Physics;
using Game.World.Roles;

namespace Game.World.Triggers;

/// <summary>
/// A volume that acts on the roles walking into it: objects off its layers, and objects on them that are no role, pass
/// untouched.
/// Rules for subclasses:
/// - Act only on the entering role and its data, in <see cref="OnRoleEnter"/>.
/// </summary>
public abstract class RoleTrigger : Behaviour, ITriggerEnterHandler
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Layers whose objects the volume acts on.</summary>
    public int canTrigger;
#pragma warning restore CA1051

    public void OnTriggerEnter(Collider other)
    {
        if (!TriggerContact.Passes(canTrigger, other)) return;
        var role = TriggerContact.RoleOf(other);
        if (role != null) OnRoleEnter(role);
    }

    protected abstract void OnRoleEnter(AbstractFsmRole role);
}
