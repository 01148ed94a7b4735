using Engine.Core;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.World.Roles;

/// <summary>The player's own character: born at its seat, it waits there for the dig jobs after a storm.</summary>
public sealed class Boss : AbstractFsmRole
{
    public override void DisposeEngineComponent()
    {
        base.DisposeEngineComponent();
        Entity.PutOnWorkerLayer();
    }

    public override void InitBirthPos()
    {
        var seat = RoomListController.Instance?.bossSitPos;
        if (seat == null)
        {
            Log.Error("The boss has no seat to be born at: the scene's room registry has no bossSitPos.");
            return;
        }
        this.InitRolePos(seat);
    }

    public override void InitRoleState()
    {
        var set = new BossStateArray();
        currentStateArray = set;
        set.Init();
        CurrentState = set.GetStartState();
        CurrentState.OnEnterState(this);
    }
}
