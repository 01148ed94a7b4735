using Game.World.Roles;

namespace Game.World.Triggers;

/// <summary>
/// A passage between indoors and outdoors: a role passing it swaps its bare head for its helmet or back, and counts as
/// outdoors while the helmet is on.
/// </summary>
public class ChangeHead : RoleTrigger
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Passing never counts as being outdoors, whatever the role wears.</summary>
    public bool isNotOut;
#pragma warning restore CA1051

    protected override void OnRoleEnter(AbstractFsmRole role)
    {
        var head = TriggerContact.Part(role, TriggerContact.Head);
        var helmet = TriggerContact.Part(role, TriggerContact.Helmet);
        head?.SetActive(!TriggerContact.IsShown(head));
        helmet?.SetActive(!TriggerContact.IsShown(helmet));
        role.FsmData.IsOutRoom = !isNotOut && TriggerContact.IsShown(helmet);
    }
}
