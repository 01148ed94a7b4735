/*
 * Builds the empty full-size panel for the follow layer and the widgets that mark points in the
 * world. The widget builders start from Widget, which returns the root, the inner node and the
 * component's Fields. They then draw inside the inner node and store references in those Fields,
 * which the root already holds, so the order of these additions does not matter to the written
 * file.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Controls;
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
        // The inner node's centre lies 70 above the followed point; at 110 high, the bubble's
        // lower edge is 15 above that point before any scaling.
        var (root, inner, widget) = Widget<RoleStateFollowUI>(nameof(RoleStateFollowUI), V(0, 70), V(110, 110));
        widget[nameof(RoleStateFollowUI.bg)] = new Ref(inner.Sprite(FollowUI, "sy_bg_bubble"), nameof(Image));
        var face = inner.Child("Face").Centre(V(0, 10), V(64, 64)).With(nameof(Image), new Fields { [nameof(Image.RaycastTarget)] = false });
        face.Holder(FollowUI, "sy_bg12");
        // The reference names the DynamicTextureHolder, not the Image on the same node, because
        // that is the component stored in this field.
        widget[nameof(RoleStateFollowUI.face)] = new Ref(face, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        return root;
    }

    /// <summary>
    /// A bar a little narrower than a toilet cabin at the default zoom (which draws widgets at twice this size), so the
    /// bars of neighbouring cabins stand apart.
    /// </summary>
    public static Node ProgressWidget()
    {
        var (root, inner, widget) = Widget<ProgressFollowUI>(nameof(ProgressFollowUI), V(0, 30), V(70, 16));
        inner.Sprite(FollowUI, "sy_jdt01", sliced: true);
        // An inset of 2 leaves a 66 by 12 fill inside the 70 by 16 bar. The fill amount starts at
        // 0, so the bar is empty until something sets it.
        var fill = inner.Child("Fill").Stretch(2).With(nameof(Image), new Fields
        {
            [nameof(Image.RaycastTarget)] = false,
            [nameof(Image.Type)] = ImageType.Filled,
            [nameof(Image.FillMethod)] = FillMethod.Horizontal,
            [nameof(Image.FillAmount)] = 0f,
        });
        fill.Holder(FollowUI, "sy_jdt03");
        widget[nameof(ProgressFollowUI.progress)] = new Ref(fill, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        // The icon is centred 8 left of the bar's left end, so at 30 wide it spans -23 to 7 and
        // mostly hangs outside the bar.
        var icon = inner.Child("Icon").At(V(0, 0.5f), V(0.5f), V(-8, 0), V(30, 30))
            .With(nameof(Image), new Fields { [nameof(Image.RaycastTarget)] = false });
        icon.Holder(FollowUI, "sy_bg14");
        widget[nameof(ProgressFollowUI.icon)] = new Ref(icon, nameof(Assets.DynamicTextures.DynamicTextureHolder));
        return root;
    }

    public static Node BuildWidget()
    {
        // The sizes below depend on this 300 by 112 box: the icon covers 8 to 72 across, and the
        // time starts at 76. The bar's top is 38 above the bottom edge and the time's lower edge
        // 44, so they stand 6 apart.
        var (root, inner, widget) = Widget<UIFollowBuildPanel>(nameof(UIFollowBuildPanel), V(0, 60), V(300, 112));
        inner.Sprite(FollowUI, "sy_bg_label", sliced: true);
        inner.Child("Icon").At(V(0, 0.5f), V(0.5f), V(40, 8), V(64, 64)).Sprite(FollowUI, "icon_clock");
        widget[nameof(UIFollowBuildPanel.time)] = new Ref(inner.Child("Time").At(V(0, 1), V(0, 1), V(76, -8), V(210, 60))
            .Label(null, Body, White, Engine.Rendering.TextAnchor.MiddleLeft, "00:00:00", bold: true), nameof(MyText));
        widget[nameof(UIFollowBuildPanel.progress)] = new Ref(
            inner.Child("Bar").At(V(0.5f, 0), V(0.5f, 0), V(20, 16), V(220, 22)).ProgressBar("sy_jdt03"), nameof(Scrollbar));
        return root;
    }

    public static Node DemandWidget()
    {
        var (root, inner, widget) = Widget<UIFollowBuildDemandPanel>(nameof(UIFollowBuildDemandPanel), V(0, 60), V(320, 130));
        inner.Sprite(FollowUI, "sy_bg_label", sliced: true);
        inner.Child("Icon").At(V(0, 0.5f), V(0.5f), V(42, 4), V(64, 64)).Sprite(FollowUI, "icon_lock");
        // The caption is given a text key and no reference in the widget's fields, unlike the two
        // number labels below, which get a sample text and are stored for later changes.
        inner.Child("Caption").At(V(0, 1), V(0, 1), V(80, -10), V(170, 40))
            .Label("ui_unlock_level", Small - 8, Gold, Engine.Rendering.TextAnchor.MiddleLeft, bold: true);
        widget[nameof(UIFollowBuildDemandPanel.target)] = new Ref(inner.Child("Target").At(V(1, 1), V(1, 1), V(-18, -8), V(60, 44))
            .Label(null, Body, Gold, Engine.Rendering.TextAnchor.MiddleRight, "1", bold: true), nameof(MyText));
        // This line ends 90 below the top of the 130 high box and the bar begins at 92, so a
        // taller label would cover the bar.
        widget[nameof(UIFollowBuildDemandPanel.targetPer)] = new Ref(inner.Child("Level").At(V(0, 1), V(0, 1), V(80, -50), V(220, 40))
            .Label(null, Small, White, Engine.Rendering.TextAnchor.MiddleLeft, "0/1", bold: true), nameof(MyText));
        widget[nameof(UIFollowBuildDemandPanel.progress)] = new Ref(
            inner.Child("Bar").At(V(0.5f, 0), V(0.5f, 0), V(20, 16), V(230, 22)).ProgressBar("sy_jdt02"), nameof(Scrollbar));
        return root;
    }

    /// <summary>A widget's root (the followed point, hidden until a record makes it live) and its inner node.</summary>
    internal static (Node Root, Node Inner, Fields Widget) Widget<T>(string name, Vector2 offset, Vector2 size) where T : BaseFollowUI
    {
        // The root has zero size, so its position is exactly the followed point whatever the size
        // of the inner node.
        var root = new Node(name).Centre(Vector2.Zero, Vector2.Zero).Hidden();
        // Both followRoot and animNote refer to this node, so scaling or moving it leaves the
        // root's own position alone.
        var inner = root.Child("FollowRoot").Centre(offset, size);
        var widget = new Fields
        {
            [nameof(BaseFollowUI.followRoot)] = inner,
            [nameof(BaseFollowUI.animNote)] = inner,
            [nameof(BaseFollowUI.baseScale)] = 20f,
        };
        // The component's type name comes from T while the node's name comes from the parameter;
        // callers pass the same class for both.
        root.With(typeof(T).Name, widget);
        return (root, inner, widget);
    }
}
