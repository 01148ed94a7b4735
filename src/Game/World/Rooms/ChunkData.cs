using Engine.Core;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// The part of the greenhouse that a crop-growing theatre room holds for the length of its contract: work positions
/// handed out lowest first, a waiting line, a shelf and the garden props, one of which shows the project's crop.
/// </summary>
[Serializable]
public sealed class ChunkData
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The chunk's work positions; an odd one is worked high, an even one low.</summary>
    public Transform[] workPos = [];

    /// <summary>The chunk's waiting line.</summary>
    public QueueObject? waitWorkQueue;

    /// <summary>Crop props: element 0 for a project whose plant is not 5 to 8, elements 1 to 4 for plants 5 to 8.</summary>
    public Entity[] garden = [];

    /// <summary>Shown while the chunk is held.</summary>
    public Entity? shelf;

    /// <summary>The greenhouse that gave the chunk out (set then, not in the scene).</summary>
    public ForcingHouseController? root;

    /// <summary>The room that holds the chunk.</summary>
    public int roomId;

    /// <summary>The chunk's place in the greenhouse's list.</summary>
    public int index;
#pragma warning restore CA1051

    private readonly WorkPositionPool positions = new();

    /// <summary>Gives the chunk to a room: every position free, the room's crop shown.</summary>
    public void InitChunk(int id, int chuckIndex, ForcingHouseController sharedRoom)
    {
        root = sharedRoom;
        roomId = id;
        index = chuckIndex;
        positions.Reset(workPos.Length);
        InitProduct();
    }

    /// <summary>Shows the shelf and the garden prop of the room's contract project.</summary>
    public void InitProduct()
    {
        var project = root!.GetSystem<ProjectSystem>().GetRoomContractProjectId(roomId);
        var row = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project));
        if (row is null) Log.Error($"Room {roomId} holds a greenhouse chunk but its project {project} has no row; the chunk shows the first crop.");
        Show(shelf, true);
        var plant = row?.PlantId ?? 0;
        var prop = plant is >= 5 and <= 8 ? plant - 4 : 0;
        if (prop < garden.Length) Show(garden[prop], true);
    }

    /// <summary>The contract has ended: every prop is hidden.</summary>
    public void SignOff()
    {
        foreach (var prop in garden) Show(prop, false);
        Show(shelf, false);
    }

    /// <summary>
    /// Gives the role the lowest free position as its target (an odd one is worked high, an even one low); with none
    /// free the role is sent into the chunk's line (target Queue) and its target position stays.
    /// </summary>
    public bool TryGetWorkPos(AbstractFsmRole role)
    {
        if (positions.Take(role, workPos, waitWorkQueue) is not { } p) return false;
        role.FsmData.PlantWorkType = (int)(p % 2 == 1 ? PlantWorkType.High : PlantWorkType.Low);
        return true;
    }

    /// <summary>Frees the role's position; nothing when it holds none.</summary>
    public void ReturnWorkPos(AbstractFsmRole role) => positions.Return(role);

    /// <summary>Whether a position is free.</summary>
    public bool HasPos() => positions.HasFree;

    private static void Show(Entity? entity, bool active)
    {
        if (entity != null) entity.SetActiveFast(active);
    }
}
