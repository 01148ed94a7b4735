using Game.World.Roles;

namespace Game.World.Triggers;

/// <summary>A passage that always gives a role its indoor look back: head shown, helmet off, not outdoors.</summary>
public class FixHead : RoleTrigger
{
    protected override void OnRoleEnter(AbstractFsmRole role)
    {
        TriggerContact.Part(role, TriggerContact.Head)?.SetActive(true);
        TriggerContact.Part(role, TriggerContact.Helmet)?.SetActive(false);
        role.FsmData.IsOutRoom = false;
    }
}
