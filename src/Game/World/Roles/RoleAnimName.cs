namespace Game.World.Roles;

/// <summary>The animation states of a role model; each value's name is the name of the state its animator plays.</summary>
public enum RoleAnimName
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Sleep1 = 3,
    Sleep2 = 4,
    ToiletingStart = 5,
    ToiletingEnd = 6,
    InRoomWork = 7,
    PlantLowWork = 8,
    PlantHighWork = 9,
    CarryRun = 10,
    CarryMove = 11,
    CarryingMove = 12,
    CarryIdle = 13,
    PutDown = 14,
    GetupHigh = 15,
    GetupLow = 16,
    ProcessProduct = 17,
    Dead = 18,
    Dig = 19,
    Carried = 20,
}
