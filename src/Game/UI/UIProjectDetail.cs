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
using Game.World.Rooms;
using Game.World.View;

namespace Game.UI;

/// <summary>
/// The terms of one project for one room: its earnings at its level, hire price and duration, and the pay button. A
/// signed contract is sealed with a stamp; then the detail, the list and the room panel close.
/// </summary>
public sealed class UIProjectDetail : BasePanel
{
    public const float SealSeconds = 1f;
    public const float SealDropY = -122f;
    public const float SealDropSeconds = 0.99f;
    public const float HalfSpreadX = 0.762f;
    public const float HalfSpreadSeconds = 0.5f;
    public const float HalfBackDelay = 0.5f;
    public const float HalfBackSeconds = 0.49f;

    /// <summary>The camera's size over the signing view.</summary>
    public const float SignViewSize = 15f;

#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    public Button? MaskBtn;

    /// <summary>Kept for a signing paid by a video, which the game does not offer: it has no action.</summary>
    public Button? AdsBtn;

    public Text? Text_Cost;
    public Text? Text_Earning;
    public Text? Text_Time;
    public UIProjectItem? BaseInfo;
    public Image? signEffect;
    public Transform? particleEffect;

    [NonSerialized]
    public ProjectTemplate? movieTemp;

    [NonSerialized]
    public ProjectLevelTemplate? movieLevelTemp;

    [NonSerialized]
    public int roomId;

    [NonSerialized]
    public int movieId;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        (roomId, movieId) = data is ValueTuple<int, int> pair ? pair : (0, 0);
        if (MaskBtn != null)
        {
            MaskBtn.OnClick.RemoveAllListeners();
            MaskBtn.OnClick.AddListener(CloseSelf);
        }
        movieTemp = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(movieId));
        movieLevelTemp = movieTemp is null ? null : ProjectLevelTemplateData.Instance?.Tem(movieTemp.LevelId);
        if (movieTemp is null || movieLevelTemp is null)
        {
            Log.Error($"UIProjectDetail: project {movieId} has no {(movieTemp is null ? "ProjectTemplateData" : "ProjectLevelTemplateData")} row; the panel closes.");
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        var level = this.GetSystem<ProjectSystem>().GetProjectCurLevel(movieId);
        var prices = EquipOffer.Entries(movieLevelTemp.Price);
        var earning = prices.Length == 0 ? "0" : prices[Math.Clamp(level, 0, prices.Length - 1)];
        SetText(Text_Earning, GameUtil.GetLanguage("50") + GameUtil.ColorStr(earning, 5));
        SetText(Text_Cost, movieLevelTemp.HirePrice.ToString(CultureInfo.InvariantCulture));
        SetText(Text_Time, string.Format(CultureInfo.InvariantCulture, GameUtil.GetLanguage("52"), HireHours(movieLevelTemp.HireTime)));
        BaseInfo?.InitData(movieTemp, _ => ClickEvent(false), roomId, 0);
        AdsBtn?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Pays and signs: too little money shows the tip and nothing else happens. Touch stays locked while the seal fills,
    /// so the contract cannot be paid twice.
    /// </summary>
    public void ClickEvent(bool isRewardVideo)
    {
        if (movieLevelTemp is null) return;
        var cost = isRewardVideo ? 0 : movieLevelTemp.HirePrice;
        if (this.GetSystem<UserDataSystem>().GetCurCurrency(CurrencyType.Money) < cost)
        {
            this.GetSystem<UISystem>().Open<UITipsPanel>(GameUtil.GetLanguage("86"));
            return;
        }
        this.SendCommand(new SignInProjectContractCmd(roomId, movieId, cost, false));
        var ui = this.GetSystem<UISystem>();
        ui.LockTouch();
        PlaySeal(() =>
        {
            ui.UnlockTouch();
            CloseSelfWithCallBack(AfterSigning);
        });
    }

    private void PlaySeal(Action sealed_)
    {
        if (particleEffect != null)
        {
            particleEffect.Entity.SetActive(true);
            particleEffect.TweenLocalMoveY(SealDropY, SealDropSeconds);
            if (particleEffect.ChildCount > 0 && particleEffect.GetChild(0) is { ChildCount: >= 2 } halves)
            {
                Spread(halves.GetChild(0), -HalfSpreadX);
                Spread(halves.GetChild(1), HalfSpreadX);
            }
        }
        if (signEffect == null)
        {
            sealed_();
            return;
        }
        signEffect.Entity.SetActive(true);
        signEffect.FillAmount = 0;
        signEffect.TweenFillAmount(1, SealSeconds).OnComplete(sealed_);
    }

    private static void Spread(Transform half, float x)
    {
        half.TweenLocalMoveX(x, HalfSpreadSeconds);
        half.TweenLocalMoveX(0, HalfBackSeconds).SetDelay(HalfSpreadSeconds + HalfBackDelay);
    }

    /// <summary>
    /// The contract is signed: the list and the room panel close as their masks would close them, and the camera takes
    /// in the signing view.
    /// </summary>
    private void AfterSigning()
    {
        var ui = this.GetSystem<UISystem>();
        if (ui.GetPanel<UIProjectList>() is { MaskBtn: { } listMask }) listMask.OnClick.Invoke();
        if (ui.GetPanel<UIRoomPanel>() is { mask: { } roomMask }) roomMask.OnClick.Invoke();
        if (CameraController.Instance is not { } camera || RoomListController.Instance?.signCameraPos is not { } view) return;
        camera.MoveToTargetPos(view.Position, 0, null);
        camera.ZoomToTargetSize(SignViewSize);
    }

    /// <summary>
    /// The contract's length in hours as the text shows it: whole hours alone would tell a contract of an hour and a
    /// half as one of an hour, so a part of an hour is shown too (to the hundredth, in the invariant form).
    /// </summary>
    public static string HireHours(int seconds) => (seconds / 3600.0).ToString("0.##", CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
