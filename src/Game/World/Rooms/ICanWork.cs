using Engine.Core;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>A room that hands out work slots to the staff a contract brings.</summary>
public interface ICanWork
{
    Transform GetWorkPos(int index);

    /// <summary>Takes the next free work slot and gives its owning equipment; none (and equipment -1) when all are taken.</summary>
    int? GetFreeWorkPosIndex(out int equipId);

    void ReturnWorkPos(AbstractFsmRole role);
}
