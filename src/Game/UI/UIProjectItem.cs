using System.Globalization;
using System.Numerics;
using Engine.Blueprints;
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

namespace Game.UI;

/// <summary>
/// A project card: its picture, quality, name, description, one star per project level (filled up to its level), its
/// experience and company, the accept button, and on list cards what the room can do with it (sign, running, locked
/// and why). Cards without the can-sign display show no state.
/// </summary>
public sealed class UIProjectItem : Behaviour, IController
{
    /// <summary>More contracts than this of work place 1 lock every other project of that work place.</summary>
    public const int MaxWorkPlaceOneContracts = 3;

    public const float StarDelay = 0.5f;
    public const float MarkGrowSeconds = 0.7f;
    public const float MarkStartScale = 3f;

#pragma warning disable CA1051 // Blueprint references and card state, named as the blueprint names them.
    public Image? icon;
    public Image? quality;
    public Image? qualityFrame;
    public Text? nameText;
    public Text? discText;
    public Entity? levelRoot;
    public Scrollbar? expBar;
    public Text? expPer;
    public Text? conditionText;
    public Button? btnAcc;
    public Entity? btnAccRoot;
    public Entity? btnDoingRoot;
    public Entity? btnLockRoot;
    public Image? companyIcon;

    /// <summary>Not read: the blueprint sizes the picture.</summary>
    public bool isBigImage;

    [NonSerialized]
    public ProjectTemplate? movieDataTemp;

    [NonSerialized]
    public int curLevel;

    [NonSerialized]
    public Sequence? seq;
#pragma warning restore CA1051

    private readonly SetUpListeners listeners = new();

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    /// <summary>
    /// Shows the project of <paramref name="dataTemp"/>; the accept button runs <paramref name="action"/> with its id.
    /// The room and its seat count (<paramref name="tableCount"/>) decide the state display.
    /// </summary>
    public void InitData(ProjectTemplate dataTemp, Action<int>? action, int curRoomId, int tableCount)
    {
        ArgumentNullException.ThrowIfNull(dataTemp);
        listeners.Clear();
        movieDataTemp = dataTemp;
        var projectId = int.Parse(dataTemp.key, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var terms = ProjectLevelTemplateData.Instance?.Tem(dataTemp.LevelId);
        if (icon != null) GameUtil.LoadAtlasSprite(icon, "ProjectIcon", dataTemp.IconPath, false);
        if (terms is not null)
        {
            if (quality != null) GameUtil.LoadAtlasSprite(quality, "RoomPanel", terms.Icon, false);
            if (qualityFrame != null) GameUtil.LoadAtlasSprite(qualityFrame, "RoomPanel", terms.Icon + "02", false);
        }
        else
        {
            Log.Error($"UIProjectItem: project {projectId} has no ProjectLevelTemplateData row \"{dataTemp.LevelId}\".");
        }
        SetText(nameText, GameUtil.GetLanguage(dataTemp.Name));
        SetText(discText, GameUtil.GetLanguage(dataTemp.Disc));

        var projects = this.GetSystem<ProjectSystem>();
        curLevel = projects.GetProjectCurLevel(projectId);
        var maxLevel = EquipOffer.Entries(terms?.ExpNeed ?? string.Empty).Length;
        ShowStars(maxLevel);
        if (expBar != null && projects.GetProjectData(projectId) is { } progress)
            listeners.Add(progress.curExp.RegisterWithInitValue(_ => ShowExperience(projectId, maxLevel)), this);
        if (companyIcon != null) GameUtil.LoadUnpackSprite(companyIcon, dataTemp.CompanyIcon, dataTemp.CompanyIcon, false);
        if (btnAcc != null)
        {
            btnAcc.OnClick.RemoveAllListeners();
            btnAcc.OnClick.AddListener(() => action?.Invoke(projectId));
        }
        if (btnAccRoot == null) return;
        ShowState(StateInRoom(projectId, dataTemp, terms, curRoomId, tableCount), terms);
    }

    /// <summary>
    /// The project's state for the room; with more than three contracts of work place 1 in the base, a project of work
    /// place 1 can take no more.
    /// </summary>
    private int StateInRoom(int projectId, ProjectTemplate project, ProjectLevelTemplate? terms, int roomId, int tableCount)
    {
        var needSeats = terms?.NeedNum ?? 0;
        var state = this.GetSystem<ProjectSystem>().GetContractStateByRoom(roomId, projectId, tableCount < needSeats);
        var placeOne = this.GetModel<ProjectModel>()!.ProjectContractDataDic.Values.Count(c => c.workPlaceId == 1);
        return placeOne > MaxWorkPlaceOneContracts && project.WorkRoomId == 1 ? G.ProjectContractState.FullSign : state;
    }

    private void ShowState(int state, ProjectLevelTemplate? terms)
    {
        btnAccRoot?.SetActiveFast(false);
        btnDoingRoot?.SetActiveFast(false);
        btnLockRoot?.SetActiveFast(false);
        switch (state)
        {
            case G.ProjectContractState.CanSign:
            case G.ProjectContractState.Timeout:
                btnAccRoot?.SetActiveFast(true);
                break;
            case G.ProjectContractState.NeedSeat:
                btnLockRoot?.SetActiveFast(true);
                SetText(conditionText, string.Format(CultureInfo.InvariantCulture, GameUtil.GetLanguage("44"), terms?.NeedNum ?? 0));
                break;
            case G.ProjectContractState.FullSign:
                btnLockRoot?.SetActiveFast(true);
                SetText(conditionText, GameUtil.GetLanguage("68"));
                break;
            case G.ProjectContractState.Signing:
            case G.ProjectContractState.Upgrade:
                btnDoingRoot?.SetActiveFast(true);
                break;
        }
    }

    /// <summary>
    /// One star per level, each filled below the project's level. Stars beyond the levels go at once; the template
    /// itself is only hidden, so a later project with more levels can still copy it.
    /// </summary>
    private void ShowStars(int maxLevel)
    {
        if (levelRoot == null || levelRoot.Transform.Parent is not { } stars) return;
        for (var i = stars.ChildCount - 1; i >= maxLevel; i--)
        {
            var star = stars.GetChild(i).Entity;
            if (star == levelRoot) star.SetActiveFast(false);
            else EngineObject.DestroyImmediate(star);
        }
        for (var i = 0; i < maxLevel; i++)
        {
            var star = i < stars.ChildCount ? stars.GetChild(i).Entity : Instantiator.Instantiate(levelRoot, stars);
            star.SetActiveFast(true);
            if (star.Transform.ChildCount > 0) star.Transform.GetChild(0).Entity.SetActiveFast(i < curLevel);
        }
    }

    /// <summary>The project's experience towards its next level; full at its last level, whatever it holds.</summary>
    private void ShowExperience(int projectId, int maxLevel)
    {
        var p = curLevel >= maxLevel ? 1f : this.GetSystem<ProjectSystem>().GetProjectExpPercent(projectId);
        SetText(expPer, string.Format(CultureInfo.InvariantCulture, "{0:F}", Math.Min(p * 100, 100)) + "%");
        if (expBar != null) expBar.Size = p;
    }

    /// <summary>
    /// The new level's star: it wobbles, then its mark drops onto it from three times its size. The mark travels
    /// above the card while it grows, so nothing of the card hides it.
    /// </summary>
    public void ShowStarAnim()
    {
        if (levelRoot == null || levelRoot.Transform.Parent is not { } stars || curLevel < 1 || curLevel > stars.ChildCount) return;
        var root = stars.GetChild(curLevel - 1);
        if (root.ChildCount == 0) return;
        var mark = root.GetChild(0);
        mark.Entity.SetActiveFast(false);
        seq?.Kill();
        seq = Tweening.Sequence().SetTarget(this);
        seq.AppendInterval(StarDelay)
            .Append(root.TweenLocalRotate(new Vector3(0, 0, 20), 0.1f))
            .Append(root.TweenLocalRotate(new Vector3(0, 0, -20), 0.2f))
            .Append(root.TweenLocalRotate(new Vector3(0, 0, 20), 0.2f))
            .Append(root.TweenLocalRotate(new Vector3(0, 0, -20), 0.2f))
            .Append(root.TweenLocalRotate(Vector3.Zero, 0.1f))
            .AppendCallback(() =>
            {
                if (mark == null || root == null) return;
                mark.SetParent(Transform, worldPositionStays: true);
                mark.Entity.SetActiveFast(true);
                mark.TweenScale(mark.LocalScale * MarkStartScale, MarkGrowSeconds).From()
                    .OnComplete(() =>
                    {
                        if (mark != null && root != null) mark.SetParent(root, worldPositionStays: true);
                    });
            });
    }

    protected override void OnDestroy() => seq?.Kill();

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
