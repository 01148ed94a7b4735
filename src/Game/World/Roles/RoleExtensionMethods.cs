using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Game.Core.Constants;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.World.Roles;

/// <summary>How states, state sets, rooms and systems read and write a role and its data.</summary>
public static partial class RoleExtensionMethods
{
    /// <summary>The x-z distance below which a role stands at its target.</summary>
    public const float ArriveDistance = 0.01f;

    private const string HoldPointName = "Point001";

    // Names by value, so playing an animation every frame builds no strings.
    private static readonly string[] AnimNames = BuildAnimNames();

    public static int GetUid(this AbstractRole role) => role.RoleData.Uid;

    public static void SetUid(this AbstractRole role, int uid) => role.RoleData.Uid = uid;

    public static int GetRoomId(this AbstractFsmRole role) => role.FsmData.RoomId;

    public static int GetWorkPosIndex(this AbstractFsmRole role) => role.FsmData.WorkPosIndex;

    public static int GetSleepPosIndex(this AbstractFsmRole role) => role.FsmData.SleepPosIndex;

    public static RoleWorkType GetRoleWorkType(this AbstractFsmRole role) => role.FsmData.RoleWorkType;

    public static RoleBehaviorTarget GetRoleBehaviorTarget(this AbstractFsmRole role) => role.FsmData.BehaviorTarget;

    public static void SetRoleBehaviorTarget(this AbstractFsmRole role, RoleBehaviorTarget target) => role.FsmData.BehaviorTarget = target;

    public static bool IsBehaviorTarget(this AbstractFsmRole role, RoleBehaviorTarget target) => role.FsmData.BehaviorTarget == target;

    public static bool GetStateFinished(this AbstractFsmRole role) => role.FsmData.StateFinished;

    public static void SetStateFinished(this AbstractFsmRole role, bool finished) => role.FsmData.StateFinished = finished;

    public static float GetStateDurationTime(this AbstractFsmRole role) => role.FsmData.StateDurationTime;

    public static void SetStateDurationTime(this AbstractFsmRole role, float seconds) => role.FsmData.StateDurationTime = seconds;

    public static float GetBehaviorChangeCheckTimer(this AbstractFsmRole role) => role.FsmData.BehaviorChangeCheckTimer;

    public static void SetBehaviorChangeCheckTimer(this AbstractFsmRole role, float seconds) => role.FsmData.BehaviorChangeCheckTimer = seconds;

    public static bool GetCanGotoToiletState(this AbstractFsmRole role) => role.FsmData.CanGotoToiletState;

    public static void SetCanGotoToiletState(this AbstractFsmRole role, bool on) => role.FsmData.CanGotoToiletState = on;

    public static float GetToiletCdTimer(this AbstractFsmRole role) => role.FsmData.ToiletCdTimer;

    public static void SetToiletCdTimer(this AbstractFsmRole role, float rolls) => role.FsmData.ToiletCdTimer = rolls;

    public static float GetGotoToiletAggregateValue(this AbstractFsmRole role) => role.FsmData.GotoToiletAggregateValue;

    public static void SetGotoToiletAggregateValue(this AbstractFsmRole role, float value) => role.FsmData.GotoToiletAggregateValue = value;

    public static float GetMoodValue(this AbstractFsmRole role) => role.FsmData.MoodValue;

    /// <summary>
    /// One roll of the toilet urge. While the cooldown lasts it counts down one roll and fails; then a draw from 0 to
    /// 1 must not exceed (aggregate - 50) / 100. A failure raises the aggregate (by 1 up to a mood of 70, else by 0.5);
    /// a success starts a 120-roll cooldown and clears the aggregate.
    /// </summary>
    public static bool IsCanGoToilet(this AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (d.ToiletCdTimer > 0)
        {
            d.ToiletCdTimer -= 1;
            return false;
        }
        var r = EngineRandom.Range(0f, 1f);
        if (r > (d.GotoToiletAggregateValue - G.SpecialBehaviorTimeConst.GotoToiletThresholdValue) * 0.01f)
        {
            d.GotoToiletAggregateValue += d.MoodValue <= 70 ? 1f : 0.5f;
            return false;
        }
        d.ToiletCdTimer = G.SpecialBehaviorTimeConst.PersonToiletTimer;
        d.GotoToiletAggregateValue = 0;
        return true;
    }

    public static QueueObject? GetRoleQueue(this AbstractFsmRole role) => role.FsmData.QueueObj;

    public static void SetQueueIndex(this AbstractFsmRole role, int index) => role.FsmData.QueueIndex = index;

    public static int GetQueueIndex(this AbstractFsmRole role) => role.FsmData.QueueIndex;

    /// <summary>The role has just joined at <paramref name="index"/> and sets off towards it.</summary>
    public static void InitQueueData(this AbstractFsmRole role, int index)
    {
        var d = role.FsmData;
        d.QueueIndex = index;
        d.QueuingIsMoving = true;
        d.QueueOrderChanged = false;
        role.RefreshQueuePosition();
    }

    /// <summary>The target becomes the role's place in its line.</summary>
    public static void RefreshQueuePosition(this AbstractFsmRole role)
    {
        var d = role.FsmData;
        var queue = d.QueueObj ?? throw new InvalidOperationException($"Role {role.Name} is in no waiting line.");
        (d.TargetPos, d.TargetForward) = queue.GetTargetPosInfo(d.QueueIndex);
    }

    /// <summary>The line moved the role up: new place, new target, and a re-path is due.</summary>
    public static void QueueIndexCallBack(this AbstractFsmRole role, int newIndex)
    {
        role.FsmData.QueueIndex = newIndex;
        role.FsmData.QueueOrderChanged = true;
        role.RefreshQueuePosition();
    }

    /// <summary>Target position and facing from a scene transform.</summary>
    public static void SetTargetPos(this AbstractFsmRole role, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        role.FsmData.TargetPos = target.Position;
        role.FsmData.TargetForward = target.Forward;
    }

    /// <summary>Target position only; the facing stays.</summary>
    public static void SetTargetPos(this AbstractFsmRole role, Vector3 position) => role.FsmData.TargetPos = position;

    public static void SetTargetForward(this AbstractFsmRole role, Vector3 direction) => role.FsmData.TargetForward = direction;

    public static Vector3 GetTargetPos(this AbstractFsmRole role) => role.FsmData.TargetPos;

    /// <summary>The role stands at its target, measured in x and z only.</summary>
    public static bool IsArriveTargetPos(this AbstractFsmRole role)
    {
        var p = role.Transform.Position;
        var t = role.FsmData.TargetPos;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(t.X, t.Z)) < ArriveDistance;
    }

    /// <summary>Puts the role at a transform's position with its rotation.</summary>
    public static void InitRolePos(this AbstractRole role, Transform place)
    {
        ArgumentNullException.ThrowIfNull(place);
        role.Transform.SetPositionAndRotation(place.Position, place.Rotation);
    }

    /// <summary>Puts the role at a transform's position; its rotation stays.</summary>
    public static void SetRolePos(this AbstractRole role, Transform place)
    {
        ArgumentNullException.ThrowIfNull(place);
        role.Transform.Position = place.Position;
    }

    /// <summary>Plays the animation state of that name (one already playing goes on) at <paramref name="speed"/>.</summary>
    public static void PlayAnim(this AbstractRole role, RoleAnimName name, float speed)
    {
        if (role.anim == null) return;
        role.anim.Play(AnimNames[(int)name], speed);
    }

    /// <summary>The hand point, the model's descendant "Point001".</summary>
    public static Transform? GetRoleHoldPos(this AbstractRole role) => GameUtil.FindChildByName(role.Transform, HoldPointName);

    /// <summary>Drops the carried prop and puts the blueprint at <paramref name="path"/> in the role's hand.</summary>
    public static void CreatProduct(this AbstractFsmRole role, string path)
    {
        role.DestroyProduct();
        // A model without a hand point still carries the prop with it rather than leaving it at the world origin.
        role.FsmData.Product = GameUtil.LoadBlueprint(path, role.GetRoleHoldPos() ?? role.Transform);
    }

    public static void DestroyProduct(this AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (d.Product != null) EngineObject.Destroy(d.Product);
        d.Product = null;
    }

    private static string[] BuildAnimNames()
    {
        var values = Enum.GetValues<RoleAnimName>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }
}
