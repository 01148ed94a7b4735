using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Layout;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.View;

namespace Game.UI;

/// <summary>
/// The detail sheet of one room: its name and experience (or, in the power room, the power gauge), its equipment with
/// each item's state, the selected item's figures and the button that buys or upgrades it, and in a theatre room the
/// contract section and, while a contract runs, the page of the equipment levels it demands. Opened again on the power
/// room while it is open, it sets itself up anew and nothing of the earlier room stays listening or shown.
/// </summary>
public sealed partial class UIRoomPanel : BasePanel
{
    /// <summary>The power room and its generator, where the power shortcuts lead.</summary>
    public const int PowerRoomId = 102;
    public const int GeneratorId = 1301;

    public const float NeedleSeconds = 0.5f;

    /// <summary>The gauge warns from this share of the power in use.</summary>
    public const double PowerWarningShare = 0.9;

    /// <summary>The list's size in rooms that show neither the gauge nor a contract section.</summary>
    public static readonly Vector2 WideListSize = new(1000, 580);

#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? mask;
    public Toggle? tab1;
    public Toggle? tab2;
    public Transform? topPanel;
    public Entity? page1;
    public Entity? contactPanel;
    public Entity? powerPanel;
    public Text? curPowerPer;
    public Text? curPower;
    public Transform? powerPointer;
    public Entity? powerWarning;
    public Transform? movieActivePanel;
    public Transform? movieInActivePanel;
    public Button? movieImportBtn;
    public UIProjectItem? projectItem;
    public Transform? facilityPanel;
    public Transform? facilityButtonRoot;
    public Button? needPowerButton;
    public Entity? maxLevelButton;
    public Transform? equipListRoot;
    public Entity? page2;
    public Transform? equipList;

    [NonSerialized]
    public RoomTemplate? roomTemplateData;

    [NonSerialized]
    public RoomData? roomData;

    [NonSerialized]
    public bool roomHasContract;

    [NonSerialized]
    public int roomContractMovieId = -1;

    [NonSerialized]
    public Entity? selectItem;

    [NonSerialized]
    public Entity? lastSelect;

    [NonSerialized]
    public Entity? preCreate;
#pragma warning restore CA1051

    private readonly SetUpListeners listeners = new();
    private RoomPanelData? mPrivateData;

    // Only a panel that moved the camera to an item zooms it back when it closes.
    private bool focusedCamera;
    private RestingLayout? resting;

    /// <summary>The panel's data; a default record when it was opened without one.</summary>
    public RoomPanelData PanelRoomData => mPrivateData ??= new RoomPanelData();

    private int RoomId => PanelRoomData.roomId;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        mPrivateData = data as RoomPanelData ?? new RoomPanelData();
        listeners.Clear();
        roomTemplateData = RoomTemplateData.Instance?.Tem(ConfigLists.Key(RoomId));
        roomData = this.GetSystem<RoomSystem>().GetRoomData(RoomId);
        if (roomTemplateData is null || roomData is null)
        {
            Log.Error($"UIRoomPanel: room {RoomId} has no {(roomTemplateData is null ? "RoomTemplateData row" : "record")}; the panel closes.");
            // The panel is registered only once its set-up has returned, so it can be closed from the next step on.
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        roomContractMovieId = roomTemplateData.RoomType == G.RoomType.Theatre ? this.GetSystem<ProjectSystem>().GetRoomContractProjectId(RoomId) : -1;
        roomHasContract = roomContractMovieId != -1;

        SetUpTop();
        page1?.SetActiveFast(true);
        page2?.SetActiveFast(false);
        tab1?.SetIsOnWithoutNotify(true);
        RestoreLayout();
        FillPage1();
        if (tab2 != null) tab2.Entity.SetActiveFast(roomHasContract);
        listeners.Add(this.RegisterEvent<OnEquipLevelUpGameLevel>(OnEquipLevelUp), this);
    }

    private void SetUpTop()
    {
        if (tab2 != null)
        {
            tab2.OnValueChanged.RemoveAllListeners();
            tab2.OnValueChanged.AddListener(on =>
            {
                if (on) ShowDemandPage();
            });
        }
        if (mask != null)
        {
            mask.OnClick.RemoveAllListeners();
            mask.OnClick.AddListener(CloseSelf);
        }
        SetText(topPanel?.Find("Text_ItemName"), GameUtil.GetLanguage(roomTemplateData!.NameID));
        topPanel?.Find("Scrollbar")?.Entity.SetActiveFast(true);
        tab1?.Entity.SetActiveFast(true);
        listeners.Add(roomData!.exp.RegisterWithInitValue(_ => ShowExperience()), this);
    }

    private void ShowExperience()
    {
        var p = this.GetSystem<RoomSystem>().GetRoomExpPercent(RoomId);
        SetText(topPanel?.Find("Scrollbar/Text_ItemPer"), ((int)(p * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        if (topPanel?.Find("Scrollbar/Handle")?.Entity.GetComponent<Image>() is { } handle) handle.FillAmount = p;
    }

    private void FillPage1()
    {
        switch (roomTemplateData!.RoomType)
        {
            case G.RoomType.Power:
                topPanel?.Find("Scrollbar")?.Entity.SetActiveFast(false);
                tab1?.Entity.SetActiveFast(false);
                contactPanel?.SetActiveFast(false);
                powerPanel?.SetActiveFast(true);
                listeners.Add(this.GetModel<UserModel>()!.Power.RegisterWithInitValue(ShowPower), this);
                break;
            case G.RoomType.Theatre:
                contactPanel?.SetActiveFast(true);
                powerPanel?.SetActiveFast(false);
                RefreshContract();
                break;
            default:
                contactPanel?.SetActiveFast(false);
                powerPanel?.SetActiveFast(false);
                WidenList();
                break;
        }
        FillEquipmentList();
    }

    /// <summary>
    /// The power in use as a share of all power: the needle turns from +90° (all free) to −90° (all used), and the
    /// warning shows from 90 % in use. With no power at all the share counts as full.
    /// </summary>
    private void ShowPower(long power)
    {
        var used = this.GetModel<UserModel>()!.UsedPower.Value;
        var share = UsedPowerShare(power, used);
        SetText(curPower, power.ToString(CultureInfo.InvariantCulture));
        SetText(curPowerPer, ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        if (powerPointer != null)
        {
            Tweening.Kill(powerPointer);
            powerPointer.TweenLocalRotate(new Vector3(0, 0, NeedleAngle(share)), NeedleSeconds);
        }
        powerWarning?.SetActiveFast(share >= PowerWarningShare);
    }

    /// <summary>s = 1 − P / (P + U), and 1 when there is no power at all.</summary>
    public static double UsedPowerShare(long power, long used) => power + used == 0 ? 1 : 1 - (double)power / (power + used);

    /// <summary>z = min(1 − s, 1) · 180 − 90, never below −90.</summary>
    public static float NeedleAngle(double share) => (float)(Math.Clamp(1 - share, 0, 1) * 180 - 90);

    /// <summary>A room without gauge or contract gives the list the room; the header then sits on the taller page.</summary>
    private void WidenList()
    {
        if (equipListRoot?.Parent is RectTransform list) list.SizeDelta = WideListSize;
        if (page1?.Transform is not RectTransform page) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(page);
        var h = page.Rect.Height;
        if (topPanel?.Parent is RectTransform top) top.AnchoredPosition = new Vector2(0, h);
        if (Transform.Find("Content/bg") is RectTransform bg) bg.AnchoredPosition = new Vector2(0, h);
        if (page2?.Transform is RectTransform demand) demand.SizeDelta = page.SizeDelta;
    }

    /// <summary>Each set-up starts from the layout the blueprint gave, so a widened list does not carry over to the next room.</summary>
    private void RestoreLayout()
    {
        var list = equipListRoot?.Parent as RectTransform;
        var top = topPanel?.Parent as RectTransform;
        var bg = Transform.Find("Content/bg") as RectTransform;
        var demand = page2?.Transform as RectTransform;
        if (resting is null)
        {
            resting = new RestingLayout(list?.SizeDelta, top?.AnchoredPosition, bg?.AnchoredPosition, demand?.SizeDelta);
            return;
        }
        if (list != null && resting.ListSize is { } size) list.SizeDelta = size;
        if (top != null && resting.TopPosition is { } t) top.AnchoredPosition = t;
        if (bg != null && resting.BgPosition is { } b) bg.AnchoredPosition = b;
        if (demand != null && resting.DemandSize is { } d) demand.SizeDelta = d;
    }

    /// <summary>A room rose a level with the upgrade: the game-level effect flies from the experience bar.</summary>
    private void OnEquipLevelUp(OnEquipLevelUpGameLevel e) =>
        GetArchitecture().SendEvent(new GameLevelUpEffectEvent { FlyTrans = topPanel?.Find("Scrollbar/Handle") });

    /// <summary>The camera zooms back out, the panel closes, and the preview goes.</summary>
    public override void CloseSelfWithCallBack(Action? callback)
    {
        if (focusedCamera) CameraController.Instance?.ZoomToLastSize(true);
        focusedCamera = false;
        base.CloseSelfWithCallBack(callback);
        DestroyPreview();
    }

    protected override void OnDestroy() => DestroyPreview();

    private static void SetText(Transform? node, string value)
    {
        if (node?.Entity.GetComponent<Text>() is { } text) text.Value = value;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private sealed record RestingLayout(Vector2? ListSize, Vector2? TopPosition, Vector2? BgPosition, Vector2? DemandSize);
}
