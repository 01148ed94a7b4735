using Engine.Core;

namespace Game.World.Rooms;

/// <summary>A room that hands out beds to its staff.</summary>
public interface ICanSleep
{
    /// <summary>The approach point of a bed.</summary>
    Transform GetSleepPos(int index);

    /// <summary>Takes the next free bed; none when every bed is taken.</summary>
    int? GetFreeSleepPosIndex();
}
