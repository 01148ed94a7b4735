/*
 * Fills the renewal panel and carries out the player's choice. OnInit takes the room id, looks up
 * the project and its level row, then shows the rates, the hire price and the card. Both choices
 * work from the ids stored there: each sends its command first and closes the panel afterwards,
 * with the next step passed as the close callback.
 */
using System.Globalization;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Systems;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// A room's contract has run out: renew it for the hire price (the staff stay), or end it for nothing and choose
/// another project from the list.
/// </summary>
public sealed class UIProjectReContract : BasePanel
{
#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? MaskBtn;

    /// <summary>The reselect button.</summary>
    public Button? AdsBtn;

    public Text? CostNum;
    public Text? text_earning;
    public Text? text_nextEarning;
    public UIProjectItem? BaseInfo;

    [NonSerialized]
    public ProjectTemplate? CompanyTemplate;

    [NonSerialized]
    public ProjectLevelTemplate? CompanyLevelTemplate;

    [NonSerialized]
    public int curRoomId;

    /// <summary>
    /// The value -1 means the room has no contract; OnInit then closes the panel.
    /// </summary>
    [NonSerialized]
    public int movieId = -1;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        curRoomId = data is int roomId ? roomId : 0;
        movieId = this.GetSystem<ProjectSystem>().GetRoomContractProjectId(curRoomId);
        Bind(MaskBtn, CloseSelf);
        Bind(AdsBtn, OnClickReSelect);
        CompanyTemplate = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(movieId));
        CompanyLevelTemplate = CompanyTemplate is null ? null : ProjectLevelTemplateData.Instance?.Tem(CompanyTemplate.LevelId);
        if (movieId == -1 || CompanyTemplate is null || CompanyLevelTemplate is null)
        {
            Log.Error($"UIProjectReContract: room {curRoomId} has no contract with a project of the tables; the panel closes.");
            // The close is delayed because a panel is registered only once its set-up has
            // returned.
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        var prices = EquipOffer.Entries(CompanyLevelTemplate.Price);
        var level = this.GetSystem<ProjectSystem>().GetProjectCurLevel(movieId);
        // The level indexes the price list from zero and is held to its last entry. With three
        // prices, level 1 shows the second as current and the third as next; level 2 shows the
        // third and no next price.
        var now = prices.Length == 0 ? "0" : prices[Math.Clamp(level, 0, prices.Length - 1)];
        SetText(text_earning, GameUtil.GetLanguage("61") + GameUtil.ColorStr(now + "/30s", 5));
        SetText(text_nextEarning, level + 1 < prices.Length
            ? string.Format(CultureInfo.InvariantCulture, GameUtil.GetLanguage("62"), prices[level + 1] + "/30s")
            : GameUtil.GetLanguage("71"));
        SetText(CostNum, CompanyLevelTemplate.HirePrice.ToString(CultureInfo.InvariantCulture));
        BaseInfo?.InitData(CompanyTemplate, _ => ContractDo(), curRoomId, 0);
    }

    /// <summary>Renews the contract for the hire price; with too little money only the tip shows.</summary>
    public void ContractDo()
    {
        if (CompanyLevelTemplate is null) return;
        var price = CompanyLevelTemplate.HirePrice;
        // A balance equal to the price is enough. With less, the panel stays open, so reselecting
        // remains possible.
        if (this.GetSystem<UserDataSystem>().GetCurCurrency(CurrencyType.Money) < price)
        {
            this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("86"));
            return;
        }
        this.SendCommand(new SignInProjectContractCmd(curRoomId, movieId, price, true));
        CloseSelfWithCallBack(CloseRoomPanel);
    }

    /// <summary>Ends the contract for nothing, then opens the list for the same room.</summary>
    public void OnClickReSelect()
    {
        // Copied so that the callback opens the list for this room, whatever the field holds by
        // then.
        var roomId = curRoomId;
        this.SendCommand(new SignOffProjectContractCmd(roomId, movieId, 0));
        CloseSelfWithCallBack(() => Quorravendel.Interface.SendCommand(new OpenUIProjectListCmd(roomId)));
    }

    /// <summary>Closes an open room panel as its mask would.</summary>
    internal static void CloseRoomPanel()
    {
        // Invoking the click runs the listener the room panel bound to its mask; with no such
        // panel or mask, nothing happens.
        if (Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIRoomPanel>() is { mask: { } mask }) mask.OnClick.Invoke();
    }

    /// <summary>
    /// Old listeners go first, so setting the panel up again does not make one tap run the action
    /// twice.
    /// </summary>
    internal static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
