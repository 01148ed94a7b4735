using System.Numerics;
using Engine.Core;
using Engine.Events;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.UI;

namespace Game.World.Rooms;

/// <summary>
/// Base of every room's scene controller: shows the room locked, under construction or open, builds its equipment
/// table from the room's row, loads each equipment's model under its root and reloads it on an upgrade.
/// Rules for subclasses:
/// - Map every equipment type the room's row lists to its root in <see cref="SetEquipTypeToPath"/>, and do nothing
///   else there: it runs when the map is first asked for, which may be before the room opens. Equipment of a type left
///   out is reported and gets no model.
/// - Override <see cref="LoadModel"/> to react to a model load, and load the model itself through
///   <see cref="InstantiateEquipModel"/>.
/// - An override of <see cref="Init"/> calls the base first; the registry and the build panels call it more than once,
///   so anything it subscribes is subscribed only the first time.
/// </summary>
public abstract partial class BaseRoomController : Behaviour, IController
{
    /// <summary>How far above the room the build countdown and the level-demand bar float.</summary>
    public static readonly Vector3 FollowOffset = new(0, 5, 0);

    // The follow widgets are made a moment after the lock display, once the follow panel has seen the frame.
    private const float FollowDelay = 0.1f;

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The room id; 0 keeps the controller out of the registry.</summary>
    public int curRoomKey;

    /// <summary>Everything shown of an open room; the equipment roots are below its "Equip".</summary>
    public Entity? activeRoot;

    /// <summary>The locked or building appearance.</summary>
    public Entity? lockRoot;

    /// <summary>The construction sign, shown while the room is being built.</summary>
    public Entity? lockTime;

    /// <summary>The clickable sign of a locked room that may be built now.</summary>
    public Entity? lockTip;

    /// <summary>The cover of a locked room whose demanded room is not open yet.</summary>
    public Entity? lockMask;

    /// <summary>The room row's type (boss, power, theatre, toilet), read at each lock display.</summary>
    public int curRoomType;

    /// <summary>The room's save record, fetched when the room is first shown open.</summary>
    public RoomData? curRoomData;

    /// <summary>Whether the room was last shown open (true before the first display).</summary>
    public bool CanInitEquip = true;
#pragma warning restore CA1051

    private RoomSystem? _roomSystem;

    protected RoomSystem RoomSystem => _roomSystem ??= this.GetSystem<RoomSystem>();

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake()
    {
        this.RegisterEvent<RoomEquipUpgradeEvents>(UpgradeEvent).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<RoomBuildFinishEvents>(BuildFinishEvent).UnRegisterWhenEntityDestroyed(this);
    }

    /// <summary>
    /// Shows the lock state; the first time the room is shown open, builds its equipment table and loads the models of
    /// every equipment that has a level.
    /// </summary>
    public virtual void Init()
    {
        _roomSystem = this.GetSystem<RoomSystem>();
        RefreshUnlockState();
        if (!CanInitEquip || EquipIdToIndex_Lv_Type is not null) return;
        curRoomData = _roomSystem.GetRoomData(curRoomKey);
        if (curRoomData is null || !CanInitEquip) return;
        InitEquip(TypeToPathIsMulti);
        LoadAllModel();
    }

    /// <summary>Redraws the room as being built, locked (with its mask, its level demand or its build tip) or open.</summary>
    public void RefreshUnlockState()
    {
        var row = RoomTemplateData.Instance?.Tem(ConfigLists.Key(curRoomKey));
        if (row is null)
        {
            Log.Error($"Room {curRoomKey} has no RoomTemplateData row; its lock state is left as it is.");
            return;
        }
        curRoomType = row.RoomType;
        var state = RoomSystem.GetRoomState(curRoomKey);
        var demand = RoomSystem.GetRoomState(row.UnlockRoomDemand);
        var gameLevel = this.GetSystem<UserDataSystem>().GetGameLevel();

        Show(lockTime, false);
        Show(lockTip, false);
        Show(lockMask, false);
        switch (state)
        {
            case G.RoomState.Build:
                Show(activeRoot, false);
                Show(lockRoot, true);
                Show(lockTime, true);
                // The construction sign opens the building panel, where the build can be finished for gems.
                var building = curRoomKey;
                OnClick(lockTime, () => GetArchitecture().SendCommand(new OpenUIBuildRoomPanel(building)));
                SendLater(new CreatBuildFollowUIData { Offset = FollowOffset, RoomId = curRoomKey });
                CanInitEquip = false;
                break;
            case G.RoomState.Lock:
                CanInitEquip = false;
                Show(activeRoot, false);
                Show(lockRoot, true);
                if (demand != G.RoomState.Unlock) Show(lockMask, true);
                else if (gameLevel < row.UnlockRoomLevel) SendLater(new CreatBuildDemandFollowUIData { Offset = FollowOffset, RoomId = curRoomKey });
                else
                {
                    Show(lockTip, true);
                    var key = curRoomKey;
                    OnClick(lockTip, () => GetArchitecture().SendCommand(new OpenUIBuildRoomPanel(key)));
                }
                break;
            default:
                Show(activeRoot, true);
                Show(lockRoot, false);
                AfterRefreshUnlockState();
                CanInitEquip = true;
                break;
        }
    }

    /// <summary>Runs each time the room is shown open; nothing in the base.</summary>
    protected virtual void AfterRefreshUnlockState()
    {
    }

    /// <summary>The room is built: building smoke rises from it for a few seconds.</summary>
    public void BuildFinishEvent(RoomBuildFinishEvents e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.RoomId == curRoomKey) GameUtil.LoadParticlesBlueprintSuicide("BuildSmoke", Transform, 3f);
    }

    /// <summary>Sets an object's own active state when it is there and differs.</summary>
    protected static void Show(Entity? entity, bool active)
    {
        if (entity != null) entity.SetActiveFast(active);
    }

    /// <summary>Gives a scene object one click callback (a drag pans the camera instead).</summary>
    protected static void OnClick(Entity? entity, Action onClick)
    {
        if (entity == null) return;
        GameUtil.AddSceneClickEvent(entity.GetOrAddComponent<PointerTrigger>(), _ => onClick());
    }

    private void SendLater<T>(T e) => this.GetSystem<TimerSystem>().AddDelayTask(FollowDelay, () => GetArchitecture().SendEvent(e));
}
