using Engine.Animation;
using Engine.Core;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.World.Rooms;

/// <summary>
/// The oil field, workplace of the oil carriers of the rooms whose project yields a liquid: it hands out the lowest
/// free position, or sends the worker into its line, and shows a bucket at the position that fills while it works.
/// </summary>
public class OilFieldRoomController : Behaviour, IController
{
    private static OilFieldRoomController? _mInstance;

    static OilFieldRoomController() => Host.RegisterProcessReset(() => _mInstance = null);

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>Where the workers put their product down.</summary>
    public Transform? putDownPos;

    /// <summary>The oil field's waiting line.</summary>
    public QueueObject? waitWorkQueue;

    /// <summary>The work positions.</summary>
    public Transform[] workPos = [];

    /// <summary>One bucket per work position, with the animator states "fill1" to "fill3" and "empty".</summary>
    public Entity[] bucket = [];
#pragma warning restore CA1051

    private readonly WorkPositionPool _workPositions = new();

    /// <summary>The scene's oil field, searched for until one is found.</summary>
    public static OilFieldRoomController? Instance
    {
        get
        {
            if (_mInstance == null) _mInstance = Entity.FindFirst<OilFieldRoomController>();
            return _mInstance;
        }
    }

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake() => _workPositions.Reset(workPos.Length);

    /// <summary>
    /// Gives the role the lowest free position as its target and its oil index; with none free the role is sent into
    /// the line (target Queue) and its target position stays.
    /// </summary>
    public virtual bool TryGetWorkPos(AbstractFsmRole role)
    {
        if (_workPositions.Take(role, workPos, waitWorkQueue) is not { } p) return false;
        role.FsmData.OilIndex = p;
        return true;
    }

    /// <summary>Whether the role holds a position (and with it the bucket there).</summary>
    public bool HoldsWorkPos(AbstractFsmRole role) => _workPositions.Holds(role);

    /// <summary>Frees the role's position; nothing when it holds none.</summary>
    public virtual void ReturnWorkPos(AbstractFsmRole role) => _workPositions.Return(role);

    /// <summary>
    /// Shows the bucket at the role's position filling with its room's liquid (plant 1 "fill2", 2 "fill1", any other
    /// "fill3") at <paramref name="speed"/>.
    /// </summary>
    public virtual void SetBucket(AbstractFsmRole role, float speed)
    {
        ArgumentNullException.ThrowIfNull(role);
        var go = bucket[role.FsmData.OilIndex];
        go.SetActiveFast(true);
        var project = this.GetSystem<ProjectSystem>().GetRoomContractProjectId(role.GetRoomId());
        var state = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project))?.PlantId switch
        {
            1 => "fill2",
            2 => "fill1",
            _ => "fill3",
        };
        var animator = go.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null) return;
        animator.Play(state);
        animator.Speed = speed;
    }

    /// <summary>Empties and hides the bucket at the role's position.</summary>
    public virtual void ReturnBucket(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var go = bucket[role.FsmData.OilIndex];
        go.GetComponentInChildren<Animator>(includeInactive: true)?.Play("empty");
        go.SetActiveFast(false);
    }

    /// <summary>Whether a position is free.</summary>
    public virtual bool HasPos() => _workPositions.HasFree;
}
