using System.Numerics;
using Engine.UI;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>
/// The follow layer and its widgets. A widget's root is the followed point; its inner node (<c>followRoot</c>) sits a
/// little above it and is what the zoom scales. Nothing in them takes touches, so taps reach the world beneath.
/// </summary>
internal static class FollowPanels
{
    public static Node FollowPanel()
    {
        var root = new Node(nameof(UIFollowPanel)).Stretch();
        root.With(nameof(UIFollowPanel), new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Normal });
        return root;
    }

    public static Node RoleStateWidget()
    {
        var (root, inner, widget) = Widget<RoleStateFollowUI>(nameof(RoleStateFollowUI), V(0, 70), V(110, 110));
        widget[nameof(RoleStateFollowUI.bg)] = new Ref(inner.Sprite(FollowUI, "sy_bg_bubble"), nameof(Image));
        var face = inner.Child("Face").Centre(V(0, 10), V(64, 64)).With(nameof(Image), new Fields { [nameof(Image.RaycastTarget)] = false });
        face.Holder(FollowUI, "sy_bg12");
        widget[nameof(RoleStateFollowUI.face)] = new Ref(face, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        return root;
    }

    public static Node ProgressWidget()
    {
        var (root, inner, widget) = Widget<ProgressFollowUI>(nameof(ProgressFollowUI), V(0, 30), V(200, 30));
        inner.Sprite(FollowUI, "sy_jdt01", sliced: true);
        var fill = inner.Child("Fill").Stretch(3).With(nameof(Image), new Fields
        {
            [nameof(Image.RaycastTarget)] = false,
            [nameof(Image.Type)] = ImageType.Filled,
            [nameof(Image.FillMethod)] = FillMethod.Horizontal,
            [nameof(Image.FillAmount)] = 0f,
        });
        fill.Holder(FollowUI, "sy_jdt03");
        widget[nameof(ProgressFollowUI.progress)] = new Ref(fill, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        var icon = inner.Child("Icon").At(V(0, 0.5f), V(0.5f), V(-20, 0), V(64, 64))
            .With(nameof(Image), new Fields { [nameof(Image.RaycastTarget)] = false });
        icon.Holder(FollowUI, "sy_bg14");
        widget[nameof(ProgressFollowUI.icon)] = new Ref(icon, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        return root;
    }

    /// <summary>A widget's root (the followed point, hidden until a record makes it live) and its inner node.</summary>
    internal static (Node Root, Node Inner, Fields Widget) Widget<T>(string name, Vector2 offset, Vector2 size) where T : BaseFollowUI
    {
        var root = new Node(name).Centre(Vector2.Zero, Vector2.Zero).Hidden();
        var inner = root.Child("FollowRoot").Centre(offset, size);
        var widget = new Fields
        {
            [nameof(BaseFollowUI.followRoot)] = inner,
            [nameof(BaseFollowUI.animNote)] = inner,
            [nameof(BaseFollowUI.baseScale)] = 20f,
        };
        root.With(typeof(T).Name, widget);
        return (root, inner, widget);
    }
}
