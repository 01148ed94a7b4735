using Engine.Core;
using Engine.Physics;

namespace Game.World.Triggers;

/// <summary>
/// A toilet cabin's door: it closes behind the role that walks in, which becomes its user, and opens only when that
/// user's visit ends (<see cref="OpenDoor"/>), not when it walks out.
/// </summary>
public class ToiletAutoDoor : AutoDoor
{
    public const string WrongCountMessage = "错误的厕所人数：";

    public override void OnTriggerEnter(Collider other)
    {
        if (!TriggerContact.Passes(canTrigger, other)) return;
        // Only a role can be a user: the visit that ends is the one that opens the door again.
        var role = TriggerContact.RoleOf(other);
        if (role == null) return;
        role.FsmData.Door = this;
        _stayNum++;
        if (_stayNum > 1) Log.Error(WrongCountMessage + _stayNum);
        TriggerContact.Play(animator, ItemAnimName.Close);
    }

    /// <summary>Walking out leaves the door as it is.</summary>
    public override void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A visit has ended: one user fewer, and the door opens once there is none.</summary>
    public void OpenDoor()
    {
        _stayNum--;
        if (_stayNum == 0) TriggerContact.Play(animator, ItemAnimName.Open);
    }
}
