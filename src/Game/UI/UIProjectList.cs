using Engine.Blueprints;
using Engine.Core;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Platform.Ads;

namespace Game.UI;

/// <summary>
/// The projects offered for signing in a theatre room, one card each, with the refresh that draws a new offer: free
/// once the list's cooldown is over, otherwise after a rewarded video that paid its reward.
/// </summary>
public sealed class UIProjectList : BasePanel
{
    public const string GuideCardName = "Item_guide";

#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? CloseBtn;
    public Button? MaskBtn;
    public Transform? CompanyListRoot;
    public Text? coolDownUI;
    public Entity? FreeBtnRoot;
    public Entity? TimeBtnRoot;
    public Button? RefreshBtn;

    [NonSerialized]
    public int curRoomId;
#pragma warning restore CA1051

    private readonly SetUpListeners listeners = new();

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        curRoomId = data is int roomId ? roomId : 0;
        listeners.Clear();
        listeners.Add(this.GetModel<ProjectModel>()!.ListRefreshCooldown.RegisterWithInitValue(ShowCooldown), this);
        RefreshList();
        Bind(CloseBtn, CloseSelf);
        Bind(MaskBtn, CloseSelf);
        Bind(RefreshBtn, OnClickRefresh);
    }

    private void ShowCooldown(int seconds)
    {
        if (seconds > 0)
        {
            if (TimeBtnRoot != null && !TimeBtnRoot.ActiveSelf)
            {
                TimeBtnRoot.SetActive(true);
                FreeBtnRoot?.SetActiveFast(false);
            }
            if (coolDownUI != null) coolDownUI.Value = CountdownText.MinutesSeconds(seconds);
        }
        else if (TimeBtnRoot != null && TimeBtnRoot.ActiveSelf)
        {
            TimeBtnRoot.SetActive(false);
            FreeBtnRoot?.SetActiveFast(true);
        }
    }

    /// <summary>
    /// One card per offered project, reusing the cards there are and copying the last for more; an empty offer draws a
    /// new one first. Cards beyond the offer are hidden, so a project no longer offered cannot be opened.
    /// </summary>
    public void RefreshList()
    {
        if (CompanyListRoot == null || CompanyListRoot.ChildCount == 0) return;
        var offer = this.GetModel<ProjectModel>()!.SignProjectDataList;
        if (offer.Count == 0) this.GetSystem<ProjectSystem>().RefreshSignListData();
        var seats = this.GetSystem<RoomSystem>().GetRoomSeatCount(curRoomId);
        var shown = 0;
        foreach (var projectId in offer.ToArray())
        {
            if (ProjectTemplateData.Instance?.Tem(ConfigLists.Key(projectId)) is not { } row)
            {
                Log.Error($"UIProjectList: the offered project {projectId} has no ProjectTemplateData row; it is not shown.");
                continue;
            }
            var card = shown < CompanyListRoot.ChildCount
                ? CompanyListRoot.GetChild(shown).Entity
                : Instantiator.Instantiate(CompanyListRoot.GetChild(shown - 1).Entity, CompanyListRoot);
            shown++;
            card.SetActiveFast(true);
            if (projectId == 0) card.Name = GuideCardName;
            card.GetComponent<UIProjectItem>()?.InitData(row, OnClickContractBtn, curRoomId, seats);
        }
        for (var i = shown; i < CompanyListRoot.ChildCount; i++) CompanyListRoot.GetChild(i).Entity.SetActiveFast(false);
    }

    public void OnClickContractBtn(int movieId) => this.SendCommand(new OpenUIProjectDetailCmd(curRoomId, movieId));

    /// <summary>
    /// Free while the cooldown is over; during it only a video that paid its reward refreshes. The video may end after
    /// the list has closed: the new offer is drawn all the same, and only a list still open shows it.
    /// </summary>
    private void OnClickRefresh()
    {
        if (this.GetModel<ProjectModel>()!.ListRefreshCooldown.Value <= 0)
        {
            RealDo(false);
            return;
        }
        var list = this;
        AdsManager.ShowRewardedVideo(AdsManager.ERewardVideoType.RefreshMovieList, null, rewarded =>
        {
            if (!rewarded) return;
            if (list != null) list.RealDo(false);
            else Quorravendel.Interface.SendCommand(new RefreshProjectListCmd(false));
        });
    }

    /// <summary>Draws a new offer (restarting the cooldown when asked) and shows it.</summary>
    public void RealDo(bool needResetTime)
    {
        this.SendCommand(new RefreshProjectListCmd(needResetTime));
        RefreshList();
    }

    private static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
