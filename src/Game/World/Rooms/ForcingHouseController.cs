using Engine.Core;
using Foundation.Architecture;
using Game.Core;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// The greenhouse: one chunk per theatre room with a crop contract, handed out first in, first out, and the two door
/// barriers that a windstorm puts up. Its carriers work the positions of their room's chunk.
/// </summary>
public class ForcingHouseController : Behaviour, IController
{
    private static ForcingHouseController? _mInstance;

    static ForcingHouseController() => Host.RegisterProcessReset(() => _mInstance = null);

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Where carriers put their product down.</summary>
    public Transform? putDownPos;

    /// <summary>The chunks.</summary>
    public ChunkData[] chunkData = [];

    /// <summary>The windstorm barriers in front of door 1 and door 2.</summary>
    public Entity? barrier1, barrier2;

    /// <summary>Where the boss stands to dig door 1 or door 2 free.</summary>
    public Transform? roomRescuePos1, roomRescuePos2;

    /// <summary>Where the carriers wait while a storm blocks the greenhouse.</summary>
    public Transform? waitPos;
#pragma warning restore CA1051

    private readonly List<int> _canUseChunkIndex = [];
    private readonly OrderedDictionary<int, ChunkData> _usedChunk = [];

    /// <summary>The scene's greenhouse, searched for until one is found.</summary>
    public static ForcingHouseController? Instance
    {
        get
        {
            if (_mInstance == null) _mInstance = Entity.FindFirst<ForcingHouseController>();
            return _mInstance;
        }
    }

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake()
    {
        _canUseChunkIndex.Clear();
        _canUseChunkIndex.AddRange(Enumerable.Range(0, chunkData.Length));
        _usedChunk.Clear();
    }

    /// <summary>
    /// Gives the room the free chunk that came back first, set up afresh with the room's crop. None (logged) when the
    /// room already holds one, which it keeps, or when every chunk is held.
    /// </summary>
    public virtual ChunkData? TryGetChunk(int roomId)
    {
        if (_usedChunk.ContainsKey(roomId))
        {
            Log.Error("已经注册的房间");
            return null;
        }
        if (_canUseChunkIndex.Count == 0)
        {
            Log.Error($"Room {roomId}: every greenhouse chunk is held; its carriers get no chunk.");
            return null;
        }
        var index = _canUseChunkIndex[0];
        _canUseChunkIndex.RemoveAt(0);
        var chunk = chunkData[index];
        chunk.InitChunk(roomId, index, this);
        _usedChunk[roomId] = chunk;
        return chunk;
    }

    /// <summary>Takes the room's chunk back and hides its props.</summary>
    public virtual void ReturnChunk(int roomId)
    {
        if (!_usedChunk.Remove(roomId, out var chunk))
        {
            Log.Error("未注册的房间");
            return;
        }
        _canUseChunkIndex.Add(chunk.index);
        chunk.SignOff();
    }

    /// <summary>The chunk a room holds, or none.</summary>
    public ChunkData? GetChunk(int roomId) => _usedChunk.GetValueOrDefault(roomId);

    /// <summary>Gives the role a position of its room's chunk, or the chunk's line (see <see cref="ChunkData.TryGetWorkPos"/>).</summary>
    public virtual bool TryGetWorkPos(AbstractFsmRole role) => ChunkOf(role)?.TryGetWorkPos(role) ?? false;

    public virtual void ReturnWorkPos(AbstractFsmRole role) => ChunkOf(role)?.ReturnWorkPos(role);

    /// <summary>Whether the chunk of the role's room has a free position.</summary>
    public virtual bool HasPos(AbstractFsmRole role) => ChunkOf(role)?.HasPos() ?? false;

    /// <summary>Whether both door barriers are up.</summary>
    public bool IsBlocking() => barrier1 != null && barrier1.ActiveInHierarchy && barrier2 != null && barrier2.ActiveInHierarchy;

    /// <summary>The carriers' walks here may cross every navigation area.</summary>
    public static int GetNavLayer() => -1;

    private ChunkData? ChunkOf(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var roomId = role.GetRoomId();
        if (_usedChunk.TryGetValue(roomId, out var chunk)) return chunk;
        // A dismissed crew still asks on its way out, but its chunk went back with the contract: no fault.
        if (!role.FsmData.IsFire) Log.Error("房间ID错误：" + roomId);
        return null;
    }
}
