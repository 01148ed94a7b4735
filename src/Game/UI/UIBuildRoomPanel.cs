using System.Globalization;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.UI;

/// <summary>
/// A room that is not open yet: a locked room is built for money and power; a room under construction shows the time
/// left and is finished at once for one gem per started 10 seconds. The look is chosen once, when the panel opens. A
/// room that is already open is never built again (that would put its equipment back to level 1).
/// </summary>
public sealed class UIBuildRoomPanel : BasePanel
{
    public const string RoomBuildAtlas = "RoomBuild";

#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? mask;

    /// <summary>Not read: the blueprint animates the panel through it.</summary>
    public Transform? AnimRoot;

    public Text? text_Title;
    public Text? text_Desc;
    public Image? image_build;
    public Text? text_needElectricity;
    public Text? text_needTime;
    public Button? btn_build;
    public Text? updateTime_text;
    public Text? diamon_text;
    public Button? diamonBtn;

    [NonSerialized]
    public int roomId;
#pragma warning restore CA1051

    private readonly SetUpListeners listeners = new();

    /// <summary>The gems that finish a construction with <paramref name="secondsLeft"/> to go: one per started 10 s.</summary>
    public static long FinishPrice(long secondsLeft) => (Math.Max(secondsLeft, 0) + 9) / 10;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        roomId = data is int id ? id : 0;
        listeners.Clear();
        UIProjectReContract.Bind(mask, CloseSelf);
        var state = this.GetSystem<RoomSystem>().GetRoomState(roomId);
        var building = state == G.RoomState.Build;
        text_needTime?.Transform.Parent?.Entity.SetActiveFast(!building);
        btn_build?.Entity.SetActiveFast(state == G.RoomState.Lock);
        updateTime_text?.Transform.Parent?.Entity.SetActiveFast(building);
        diamonBtn?.Entity.SetActiveFast(building);

        if (RoomTemplateData.Instance?.Tem(ConfigLists.Key(roomId)) is not { } row)
        {
            Log.Error($"UIBuildRoomPanel: room {roomId} has no RoomTemplateData row; the panel closes.");
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        SetText(text_Title, GameUtil.GetLanguage(row.NameID));
        SetText(text_Desc, GameUtil.GetLanguage(row.DescID));
        if (image_build != null) GameUtil.LoadAtlasSprite(image_build, RoomBuildAtlas, row.PicName, true);

        if (building)
        {
            if (this.GetModel<RoomModel>()?.RoomInfos.GetValueOrDefault(roomId) is { } record)
                listeners.Add(record.unlockTime.RegisterWithInitValue(ShowTimeLeft), this);
            UIProjectReContract.Bind(diamonBtn, OnClickAccelerate);
            return;
        }
        SetText(text_needElectricity, row.UnlockElectricPower.ToString(CultureInfo.InvariantCulture));
        SetText(text_needTime, row.UnlockTime.ToString(CultureInfo.InvariantCulture));
        SetText(btn_build?.Transform.Find("Text_Number"), row.UnlockMoney.ToString(CultureInfo.InvariantCulture));
        UIProjectReContract.Bind(btn_build, () => OnClickBuild(row));
    }

    private void ShowTimeLeft(int seconds)
    {
        SetText(updateTime_text, CountdownText.HoursMinutesSeconds(seconds));
        SetText(diamon_text, FinishPrice(seconds).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Builds when both balances cover the price; a short balance shows its tip and nothing is spent.</summary>
    public void OnClickBuild(RoomTemplate roomTempData)
    {
        ArgumentNullException.ThrowIfNull(roomTempData);
        var wallet = this.GetSystem<UserDataSystem>();
        if (this.GetSystem<RoomSystem>().GetRoomState(roomId) != G.RoomState.Lock)
        {
            Log.Warning($"UIBuildRoomPanel: room {roomId} is no longer locked; it is not built again.");
            CloseSelf();
            return;
        }
        if (wallet.GetCurCurrency(CurrencyType.Money) < roomTempData.UnlockMoney)
        {
            this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("86"));
            return;
        }
        if (wallet.GetCurCurrency(CurrencyType.Power) < roomTempData.UnlockElectricPower)
        {
            this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("ui_power_short"));
            return;
        }
        UnLockRoom(roomTempData);
    }

    /// <summary>Pays both prices, starts the construction and has the room show it.</summary>
    public void UnLockRoom(RoomTemplate roomTempData)
    {
        ArgumentNullException.ThrowIfNull(roomTempData);
        var wallet = this.GetSystem<UserDataSystem>();
        wallet.TryUseCurrency(CurrencyType.Money, roomTempData.UnlockMoney);
        wallet.TryUseCurrency(CurrencyType.Power, roomTempData.UnlockElectricPower);
        this.GetSystem<RoomSystem>().BuildRoom(roomId);
        RoomListController.FindRoom<BaseRoomController>(roomId)?.Init();
        CloseSelfWithCallBack(static () => { });
    }

    /// <summary>
    /// Finishes the construction for its gems, priced from the time left now; too few gems show their tip, spend
    /// nothing and keep the panel open.
    /// </summary>
    public void OnClickAccelerate()
    {
        var left = this.GetModel<RoomModel>()?.RoomInfos.GetValueOrDefault(roomId)?.unlockTime.Value ?? 0;
        var price = FinishPrice(left);
        var wallet = this.GetSystem<UserDataSystem>();
        if (wallet.GetCurCurrency(CurrencyType.Gem) < price)
        {
            this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("87"));
            return;
        }
        if (!wallet.TryUseCurrency(CurrencyType.Gem, price)) return;
        this.GetSystem<RoomSystem>().UnlockRoom(roomId);
        // The gems are written at once; the opened room must be as well, or a crash now would take them for nothing.
        this.GetModel<RoomModel>()?.Save();
        CloseSelf();
    }

    private static void SetText(Transform? node, string value)
    {
        if (node?.Entity.GetComponent<Text>() is { } text) text.Value = value;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
