using Engine.Animation;
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Events;
using Game.Core.Utils;

namespace Game.Core.Systems;

/// <summary>
/// The base's two planes. The staff plane serves one visit at a time, oldest first: it lands, waits while the room's
/// staff step out one by one, and takes off when the last of them is out or a dismissal cuts the visit short. The
/// goods plane is scenery: on the ground from the start, it flies off at midnight and lands again straight after.
/// Nothing of the planes is saved.
/// </summary>
public class PlaneSystem : AbstractSystem
{
    /// <summary>Seconds of the landing ("downward").</summary>
    public const float LandingSeconds = 8.5f;

    /// <summary>Seconds of the take-off ("upward").</summary>
    public const float TakeOffSeconds = 3.167f;

    public const string StaffPlaneName = "Aircraft";
    public const string GoodsPlaneName = "GoodsAircraft";

    private Transform? _staffPlane;
    private Transform? _goodsPlane;
    private bool _goodsPlaneIsArrive;
    private Animator? _staffPlaneAnimator;
    private Animator? _goodsPlaneAnimator;
    private Animator? _goodsPlaneAnimator2;
    // Newest at the front, oldest at the back.
    private readonly List<PlaneData> _waitingPlaneList = [];
    private PlaneData? _runningPlane;
    private int _leaveNeedCount;

    /// <summary>The goods plane is on the ground.</summary>
    public bool GoodsPlaneIsArrive => _goodsPlaneIsArrive;

    /// <summary>Visits waiting for the plane, newest first.</summary>
    public IReadOnlyList<PlaneData> WaitingPlanes => _waitingPlaneList;

    protected override void OnInit()
    {
        GetPlaneGo();
        if (_staffPlane == null || _goodsPlane == null)
            Log.Error($"The scene lacks \"{StaffPlaneName}\" or \"{GoodsPlaneName}\"; the planes keep their times but are not seen to fly.");
        GoodsPlaneReturn();
        this.RegisterEvent<PlaneCanLeaveCountAdd>(OnLeaveNeedCountAdd);
    }

    /// <summary>Finds both planes by name, with their animators and that of the goods plane's first child.</summary>
    public void GetPlaneGo()
    {
        _staffPlane = Entity.Find(StaffPlaneName)?.Transform;
        _goodsPlane = Entity.Find(GoodsPlaneName)?.Transform;
        _staffPlaneAnimator = _staffPlane?.Entity.GetComponent<Animator>();
        _goodsPlaneAnimator = _goodsPlane?.Entity.GetComponent<Animator>();
        _goodsPlaneAnimator2 = _goodsPlane != null && _goodsPlane.ChildCount > 0 ? _goodsPlane.GetChild(0).Entity.GetComponent<Animator>() : null;
    }

    /// <summary>
    /// Queues a visit at the front of the waiting list. A visit that waits for nobody is refused: it would take off as
    /// it lands, and its landing would then complete on whatever visit runs by then.
    /// </summary>
    public void SignStaff(PlaneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.LeaveNeedCount <= 0)
        {
            Log.Warning($"A staff plane for room {data.RoomId} with nobody aboard is not sent.");
            return;
        }
        _waitingPlaneList.Insert(0, data);
    }

    /// <summary>Drops the room's waiting visit (the first found from the front) and its parked staff.</summary>
    public void SignOff(int roomId)
    {
        var index = _waitingPlaneList.FindIndex(p => p.RoomId == roomId);
        if (index >= 0) _waitingPlaneList.RemoveAt(index);
        this.GetSystem<StaffSystem>().RemoveStaff(roomId);
    }

    /// <summary>The frame's step, after the staff's.</summary>
    public void Update() => RefreshRunningPlane();

    /// <summary>Starts the oldest waiting visit when none runs, then takes off once its staff are out or it must leave.</summary>
    public void RefreshRunningPlane()
    {
        if (_runningPlane is null)
        {
            if (_waitingPlaneList.Count == 0) return;
            _runningPlane = _waitingPlaneList[^1];
            PlaneArrive();
            _leaveNeedCount = 0;
            _waitingPlaneList.RemoveAt(_waitingPlaneList.Count - 1);
        }
        var running = _runningPlane;
        if ((running.LeaveNeedCount == _leaveNeedCount && running.PlaneState != PlaneState.Leaving) || running.PlaneState == PlaneState.ForceLeaving)
            PlaneTakeOff();
    }

    /// <summary>
    /// The running visit lands. The completion acts on the visit running when it fires: a dismissal may have put a
    /// leave visit in its place meanwhile, and that one is the one to land.
    /// </summary>
    public void PlaneArrive()
    {
        if (_runningPlane is null) return;
        _runningPlane.PlaneState = PlaneState.Coming;
        Play(_staffPlaneAnimator, "downward");
        GameUtil.DelayCall(LandingSeconds, () =>
        {
            var landed = _runningPlane;
            if (landed is null) return;
            landed.PlaneState = PlaneState.Waiting;
            landed.PlaneArriveCallBack?.Invoke();
        });
    }

    /// <summary>The running visit takes off; when the take-off is over it ends and the next visit may start.</summary>
    public void PlaneTakeOff()
    {
        if (_runningPlane is null) return;
        _runningPlane.PlaneState = PlaneState.Leaving;
        Play(_staffPlaneAnimator, "upward");
        GameUtil.DelayCall(TakeOffSeconds, () =>
        {
            _runningPlane?.PlaneLeaveCallBack?.Invoke();
            _runningPlane = null;
        });
    }

    /// <summary>One staff member is out of the plane; only the running visit's room counts.</summary>
    public void OnLeaveNeedCountAdd(PlaneCanLeaveCountAdd e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_runningPlane is null) return;
        if (e.RoomId == _runningPlane.RoomId) _leaveNeedCount++;
        if (_leaveNeedCount == _runningPlane.LeaveNeedCount) _runningPlane.CreatRoleComplete = true;
    }

    /// <summary>Puts a visit in place of the running one, with nobody out of the plane yet.</summary>
    public void ChangePlane(PlaneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _runningPlane = data;
        _leaveNeedCount = 0;
    }

    /// <summary>The visit being served, or none.</summary>
    public PlaneData? GetRunningPlaneData() => _runningPlane;

    /// <summary>Lands the running visit again with nobody out of the plane.</summary>
    public void DispatchPlane()
    {
        PlaneArrive();
        _leaveNeedCount = 0;
    }

    /// <summary>The goods plane lands when it is away; nothing when it is on the ground.</summary>
    public virtual void GoodsPlaneReturn()
    {
        if (_goodsPlaneIsArrive) return;
        _goodsPlaneIsArrive = true;
        Play(_goodsPlaneAnimator, "downward");
    }

    public void InitGoodsPlane() => GoodsPlaneReturn();

    /// <summary>The goods plane closes up and takes off, and comes back as soon as its take-off is over.</summary>
    public virtual void GoodsPlaneFly()
    {
        if (!_goodsPlaneIsArrive) return;
        _goodsPlaneIsArrive = false;
        Play(_goodsPlaneAnimator, "upward");
        Play(_goodsPlaneAnimator2, "Close");
        GameUtil.DelayCall(TakeOffSeconds, GoodsPlaneReturn);
    }

    private static void Play(Animator? animator, string state)
    {
        if (animator != null) animator.Play(state);
    }
}
