using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Tweens;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// The avatar choice of the first run: the two bosses stand side by side, each with its choose button; choosing one
/// shows the naming step, whose back button returns to the choice. Confirming a name chooses the avatar and closes the
/// panel; a blank name keeps it open.
/// </summary>
public sealed class UIPlayerSelectPanel : BasePanel
{
    public const string RoleRootName = "RoleRoot";
    public const string SelectButtonName = "btn_select";

    /// <summary>The render layer the avatar models are drawn on by the interface camera.</summary>
    public const string ModelLayerName = "UI";

    public const float PopSeconds = 0.3f;

#pragma warning disable CA1051, CA1002 // Blueprint references and settings, named as the blueprint names them.
    public Entity? Step1Root;
    public Entity? Step2Root;
    public Button? LeftBtn;
    public Button? RightBtn;
    public Button? ConfirmBtn;
    public Button? FinishBtn;
    public Button? step2ReturnBtn;
    public Transform? Info;
    public Transform? Content;
    public Transform? RoleContent;
    public InputField? nameText;
    public Transform? UnlockAreas;
    public string[] roleIds = ["1001", "1002"];
    public int roleCount;
    public List<Animator> _animators = [];
    public int selectIdx;
#pragma warning restore CA1051, CA1002

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        roleCount = roleIds.Length - 1;
        CreateRole();
        SetButton();
    }

    /// <summary>Each avatar's model stands in its card, drawn by the interface camera; its button leads to the naming step.</summary>
    public void CreateRole()
    {
        if (RoleContent == null) return;
        var layer = LayerMask.NameToLayer(ModelLayerName);
        for (var i = 0; i < roleIds.Length && i < RoleContent.ChildCount; i++)
        {
            var card = RoleContent.GetChild(i);
            var row = RoleTemplateData.Instance?.Tem(roleIds[i]);
            var root = card.Find(RoleRootName);
            if (row is null) Log.Error($"UIPlayerSelectPanel: RoleTemplateData has no role {roleIds[i]}.");
            else if (root != null && GameUtil.LoadBlueprint(row.ModelPath, root) is { } model) ShowModel(model, layer);
            var index = i;
            card.Find(SelectButtonName)?.Entity.GetComponent<Button>()?.OnClick.AddListener(() => GotoStep2(index));
        }
    }

    public void SetButton()
    {
        FinishBtn?.OnClick.AddListener(Confirm);
        step2ReturnBtn?.OnClick.AddListener(GotoStep1);
    }

    /// <summary>The naming step for avatar <paramref name="idx"/>: its box pops up and the name field takes the keyboard.</summary>
    public void GotoStep2(int idx)
    {
        selectIdx = idx;
        if (Step2Root == null) return;
        Step2Root.SetActive(true);
        if (Step2Root.Transform.ChildCount > 1)
        {
            var box = Step2Root.Transform.GetChild(1);
            Tweening.Kill(box);
            box.LocalScale = Vector3.One;
            box.TweenScale(0f, PopSeconds).From();
        }
        nameText?.ActivateInputField();
    }

    public void GotoStep1()
    {
        if (Step2Root == null) return;
        Step2Root.SetActive(false);
        if (Step2Root.Transform.ChildCount <= 1) return;
        var box = Step2Root.Transform.GetChild(1);
        Tweening.Kill(box);
        box.LocalScale = Vector3.One;
        box.TweenScale(0f, PopSeconds);
    }

    /// <summary>Chooses the avatar with the typed name; a name that is blank once cleaned up is refused.</summary>
    public void Confirm()
    {
        var name = PlayerName.Sanitize(nameText?.Text);
        if (name is null || selectIdx < 0 || selectIdx >= roleIds.Length)
        {
            Log.Info("名称不符合");
            return;
        }
        this.SendCommand(new PlayerSelectedCmd(roleIds[selectIdx], name));
        CloseSelf();
    }

    public void SetAnim()
    {
    }

    /// <summary>
    /// The model's child 1 is shown and the model goes onto the interface camera's layer. The whole model goes: the
    /// bosses are built of many parts rather than of two meshes, and a part left behind would not be drawn.
    /// </summary>
    private static void ShowModel(Entity model, int layer)
    {
        var t = model.Transform;
        if (t.ChildCount > 1) t.GetChild(1).Entity.SetActive(true);
        SetLayer(t, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.Entity.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
