using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// Ends a room's running contract: free once its time is up or its project is at its last level, otherwise for 50
/// gems. The gems are read again when the button is tapped, so a balance that fell meanwhile ends nothing.
/// </summary>
public sealed class UIProjectDisContract : BasePanel
{
    /// <summary>The gems that end a contract before its time.</summary>
    public const int EndPrice = 50;

#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? maskBtn;
    public Button? unContractBtn;
    public Text? restTime;
    public Entity? Cost;
    public Entity? CostText;
    public Entity? FreeText;

    [NonSerialized]
    public ProjectContractData? projectContractData;

    [NonSerialized]
    public int roomId;

    [NonSerialized]
    public int movieId;
#pragma warning restore CA1051

    private readonly SetUpListeners listeners = new();
    private bool free;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        (roomId, movieId) = data is ValueTuple<int, int> pair ? pair : (0, 0);
        listeners.Clear();
        UIProjectReContract.Bind(maskBtn, CloseSelf);
        projectContractData = this.GetModel<ProjectModel>()!.ProjectContractDataDic.GetValueOrDefault(roomId);
        if (projectContractData is null)
        {
            Log.Error($"UIProjectDisContract: room {roomId} has no contract; the panel closes.");
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        listeners.Add(projectContractData.restTime.RegisterWithInitValue(ShowRestTime), this);
        listeners.Add(this.GetModel<UserModel>()!.Gem.RegisterWithInitValue(ShowGemLook), this);
        RefreshButtonState();
    }

    private void ShowRestTime(int seconds)
    {
        if (restTime != null) restTime.Value = CountdownText.HoursMinutesSeconds(seconds);
        if (seconds <= 0) RefreshButtonState();
    }

    private void ShowGemLook(long gems)
    {
        if (unContractBtn?.GetComponent<Image>() is not { } image) return;
        GameUtil.LoadAtlasSprite(image, "Common", gems >= EndPrice ? "qy_btn04" : "qy_btn05", false);
        if (!free) GameUtil.SetGray(image, gems < EndPrice);
    }

    /// <summary>The end button as the contract now stands: free, or priced in gems (grey while they are short).</summary>
    public void RefreshButtonState()
    {
        if (projectContractData is null || unContractBtn == null) return;
        var data = this.GetSystem<ProjectSystem>().GetProjectData(movieId);
        free = projectContractData.restTime.Value <= 0 || data?.curExp.Value == -1;
        unContractBtn.OnClick.RemoveAllListeners();
        CostText?.SetActiveFast(!free);
        FreeText?.SetActiveFast(free);
        if (free)
        {
            Cost?.SetActiveFast(false);
            GameUtil.SetGray(unContractBtn, false);
            unContractBtn.OnClick.AddListener(() => DisContractDo(true));
            return;
        }
        GameUtil.SetGray(unContractBtn, this.GetSystem<UserDataSystem>().GetCurCurrency(CurrencyType.Gem) < EndPrice);
        unContractBtn.OnClick.AddListener(() =>
        {
            if (this.GetSystem<UserDataSystem>().GetCurCurrency(CurrencyType.Gem) < EndPrice)
            {
                this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("87"));
                return;
            }
            DisContractDo(false);
        });
    }

    /// <summary>Ends the contract, then closes this panel and the room panel under it.</summary>
    public void DisContractDo(bool isFree)
    {
        this.SendCommand(new SignOffProjectContractCmd(roomId, movieId, isFree ? 0 : EndPrice));
        CloseSelfWithCallBack(UIProjectReContract.CloseRoomPanel);
    }
}
