using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Systems;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// A project reached its next level: opening the panel raises the project's level and the game level, and shows the
/// card with the new star. Accepting closes it, and the main panel then plays the game-level effect.
/// </summary>
public sealed class UIProjectUpgrade : BasePanel
{
#pragma warning disable CA1051 // Blueprint references and panel state, named as the blueprint names them.
    /// <summary>Has no action: the card's button closes the panel.</summary>
    public Button? maskBtn;

    public UIProjectItem? projectItem;
    public Text? priceText;
    public Text? nameText;

    [NonSerialized]
    public int projectId;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        projectId = data is int id ? id : 0;
        var row = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(projectId));
        var terms = row is null ? null : ProjectLevelTemplateData.Instance?.Tem(row.LevelId);
        if (row is null || terms is null)
        {
            Log.Error($"UIProjectUpgrade: project {projectId} is not in the tables; nothing levels up and the panel closes.");
            GameUtil.DelayCall(0, CloseSelf).SetTarget(this);
            return;
        }
        var projects = this.GetSystem<ProjectSystem>();
        projects.ProjectLevelUp(projectId);
        this.GetSystem<UserDataSystem>().UpgradeGameLevel();
        if (projectItem != null)
        {
            projectItem.InitData(row, _ => CloseSelfWithCallBack(ShowGameLevelAnim), 0, 0);
            projectItem.ShowStarAnim();
        }
        var level = projects.GetProjectCurLevel(projectId);
        var prices = EquipOffer.Entries(terms.Price);
        if (priceText != null) priceText.Value = "+" + (prices.Length == 0 ? "0" : prices[Math.Clamp(level - 1, 0, prices.Length - 1)]);
        if (nameText != null) nameText.Value = GameUtil.GetLanguage(row.Name);
    }

    /// <summary>Asks the main panel for the game-level effect, with no source to fly from.</summary>
    public void ShowGameLevelAnim() => GetArchitecture().SendEvent(new GameLevelUpEffectEvent());
}
