using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Layout;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>
/// Pieces the room, building and contract panels share: the shade that closes a panel when tapped, the paper window,
/// icons with a number beside them, layout settings, and the project card in its list, room and info forms.
/// </summary>
internal static class PanelParts
{
    public const string RoomPanelAtlas = "RoomPanel";
    public const string ProjectIconAtlas = "ProjectIcon";

    public static readonly Rgba Orange = Rgba.Hex("#FB8C00");
    public static readonly Rgba Green = Rgba.Hex("#2E7D32");

    /// <summary>The full-screen shade behind a panel; a tap on it reaches the returned button.</summary>
    public static Ref ShadeButton(Node root, string name, Rgba colour)
    {
        var shade = root.Child(name).Stretch().Tint(colour, raycast: true);
        shade.With(nameof(Button), new Fields { [nameof(Button.TargetGraphic)] = new Ref(shade, nameof(Image)) });
        return new Ref(shade, nameof(Button));
    }

    /// <summary>A paper window that takes the touches on it, so they do not reach the shade.</summary>
    public static Node Window(Node root, string name, Vector2 position, Vector2 size) =>
        root.Child(name).Centre(position, size).Sprite(Common, "ui_card", sliced: true, raycast: true);

    /// <summary>A heading across the top of a window.</summary>
    public static Node Heading(Node window, string? key, float y = -40, float size = Huge) =>
        window.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, y), V(860, 90)).Label(key, size, Ink, bold: true);

    /// <summary>An icon of an atlas at the left of a row, with a label right of it; returns the label.</summary>
    public static Node IconLabel(Node row, string atlas, string sprite, string? key, float size, Rgba colour, float icon = 64, string text = "")
    {
        row.Child("Icon").At(V(0, 0.5f), V(0, 0.5f), Vector2.Zero, V(icon, icon)).Sprite(atlas, sprite);
        var label = row.Child("Text").Stretch();
        label.Position = V((icon + 14) / 2, 0);
        label.Size = V(-(icon + 14), 0);
        return label.Label(key, size, colour, TextAnchor.MiddleLeft, text, bold: true);
    }

    /// <summary>A label node: a fixed box at an anchor of its parent.</summary>
    public static Node Text(Node parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string? key, float fontSize,
        Rgba colour, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string text = "") =>
        parent.Child(name).At(anchor, pivot, position, size).Label(key, fontSize, colour, align, text, bold);

    public static Ref TextRef(Node text) => new(text, nameof(MyText));

    public static Ref ButtonRef(Node button) => new(button, nameof(MyButton));

    /// <summary>A pressing button of the common atlas, without a caption.</summary>
    public static Node PressButton(Node n, string sprite = "qy_btn04")
    {
        n.Sprite(Common, sprite, sliced: true, raycast: true).Press();
        return n;
    }

    public static Fields Padding(int left, int right, int top, int bottom) => new()
    {
        [nameof(RectOffset.Left)] = left,
        [nameof(RectOffset.Right)] = right,
        [nameof(RectOffset.Top)] = top,
        [nameof(RectOffset.Bottom)] = bottom,
    };

    /// <summary>Children stacked from the top, each keeping its own size; hidden ones take no room.</summary>
    public static Node Column(this Node n, float spacing, Fields? padding = null, TextAnchor align = TextAnchor.UpperCenter)
    {
        var fields = LayoutFields(spacing, align);
        if (padding is not null) fields[nameof(LayoutGroup.Padding)] = padding;
        return n.With(nameof(VerticalLayoutGroup), fields);
    }

    /// <summary>Children side by side from the left, each keeping its own size.</summary>
    public static Node Row(this Node n, float spacing, TextAnchor align = TextAnchor.MiddleLeft) =>
        n.With(nameof(HorizontalLayoutGroup), LayoutFields(spacing, align));

    /// <summary>The node's height follows what its layout needs.</summary>
    public static Node FitHeight(this Node n) =>
        n.With(nameof(ContentSizeFitter), new Fields { [nameof(ContentSizeFitter.VerticalFit)] = FitMode.PreferredSize });

    private static Fields LayoutFields(float spacing, TextAnchor align) => new()
    {
        [nameof(HorizontalOrVerticalLayoutGroup.Spacing)] = spacing,
        [nameof(LayoutGroup.ChildAlignment)] = align,
        [nameof(HorizontalOrVerticalLayoutGroup.ChildControlWidth)] = false,
        [nameof(HorizontalOrVerticalLayoutGroup.ChildControlHeight)] = false,
        [nameof(HorizontalOrVerticalLayoutGroup.ChildForceExpandWidth)] = false,
        [nameof(HorizontalOrVerticalLayoutGroup.ChildForceExpandHeight)] = false,
    };

    /// <summary>A vertical list that scrolls its content inside its own rectangle.</summary>
    public static Node Scrolling(this Node view, Node content) => view.With(nameof(ScrollRect), new Fields
    {
        [nameof(ScrollRect.Content)] = content,
        [nameof(ScrollRect.Horizontal)] = false,
        [nameof(ScrollRect.Vertical)] = true,
        [nameof(ScrollRect.MovementType)] = MovementType.Clamped,
    }).Tint(Clear, raycast: true);

    /// <summary>An image whose fill amount shows a share, filling from the left.</summary>
    public static Node FilledBar(this Node n, string atlas, string sprite) =>
        n.With(nameof(Image), new Fields
        {
            [nameof(Image.Type)] = ImageType.Filled,
            [nameof(Image.FillMethod)] = FillMethod.Horizontal,
            [nameof(Image.FillAmount)] = 0f,
            [nameof(Image.RaycastTarget)] = false,
        }).Holder(atlas, sprite);

    /// <summary>A single picture of the unpacked-image folder ("UI/Unpack/"), shown through a holder.</summary>
    public static Node UnpackSprite(this Node n, string name)
    {
        n.With(nameof(Image), new Fields { [nameof(Image.RaycastTarget)] = false });
        return n.With(nameof(Assets.DynamicTextures.DynamicTextureHolder), new Fields
        {
            ["dynamicTexture"] = new Asset($"UI/Unpack/{name}.dyn"),
            ["offsetMode"] = Assets.DynamicTextures.EOffsetMode.Manual,
            ["_spriteName"] = name,
        });
    }

    // ---- project cards ----

    /// <summary>The three forms of the project card.</summary>
    public enum CardForm
    {
        /// <summary>In the project list: with what the room can do with the project.</summary>
        List,

        /// <summary>On the room panel: the running contract, compact, its button ends the contract.</summary>
        Room,

        /// <summary>At the top of the detail, renewal and upgrade windows; the caller places the accept button.</summary>
        Info,
    }

    /// <summary>
    /// Fills <paramref name="card"/> as a project card and returns the card component's fields; the accept button is
    /// <paramref name="accept"/> (made here for the list and room forms, placed by the caller for the info form).
    /// </summary>
    public static Fields ProjectCard(Node card, CardForm form, Node? accept = null)
    {
        var f = new Fields();
        var w = form switch
        {
            CardForm.List => 940f,
            CardForm.Room => 1000f,
            _ => 860f,
        };
        card.Sprite(Common, "ui_card", sliced: true);
        var frame = card.Child("Frame").Stretch().Sprite(RoomPanelAtlas, "quality_102", sliced: true);
        f[nameof(UIProjectItem.qualityFrame)] = new Ref(frame, nameof(Image));

        var room = form == CardForm.Room;
        var picture = room ? 176f : 210f;
        var icon = card.Child("Icon").At(V(0, 0.5f), V(0, 0.5f), V(28, 0), V(picture, picture)).Sprite(ProjectIconAtlas, "project_0");
        f[nameof(UIProjectItem.icon)] = new Ref(icon, nameof(Image));
        var quality = card.Child("Quality").At(V(0, 1), V(0.5f), V(34, -34), V(72, 72)).Sprite(RoomPanelAtlas, "quality_1");
        f[nameof(UIProjectItem.quality)] = new Ref(quality, nameof(Image));

        // The name runs to the company logo; the description and the bars stop short of the right column.
        var left = 28 + picture + 26;
        var right = room ? 330f : form == CardForm.List ? 260f : 40f;
        // On the room card the name may take two lines.
        f[nameof(UIProjectItem.nameText)] = TextRef(Text(card, "Name", V(0, 1), V(0, 1), V(left, -16), V(w - left - (room ? right : 130), room ? 84 : 64),
            null, room ? Small : Body, Ink, bold: true));
        if (!room)
            f[nameof(UIProjectItem.discText)] = TextRef(Text(card, "Desc", V(0, 1), V(0, 1), V(left, -86), V(w - left - right, 92), null, Small - 4, Muted));

        var starsY = room ? -100f : -182f;
        var stars = card.Child("Stars").At(V(0, 1), V(0, 1), V(left, starsY), V(320, 52)).Row(6);
        var star = stars.Child("Star").At(V(0.5f), V(0.5f), Vector2.Zero, V(50, 50)).Sprite(Common, "ui_star");
        star.Child("Fill").Stretch().Sprite(Common, "ui_star_fill").Hidden();
        f[nameof(UIProjectItem.levelRoot)] = star;

        var barY = room ? -182f : -246f;
        var barWidth = Math.Min(w - left - right - 150, 300);
        var bar = card.Child("Exp").At(V(0, 1), V(0, 1), V(left, barY), V(barWidth, 30)).ProgressBar("sy_jdt02");
        f[nameof(UIProjectItem.expBar)] = new Ref(bar, nameof(Scrollbar));
        f[nameof(UIProjectItem.expPer)] = TextRef(Text(card, "ExpPer", V(0, 1), V(0, 1), V(left + barWidth + 10, barY + 12), V(140, 54), null,
            Small - 4, Ink, bold: true, text: "0.00%"));

        if (!room)
        {
            var company = card.Child("Company").At(V(1, 1), V(1, 1), V(-24, -22), V(88, 88)).UnpackSprite("company_1");
            f[nameof(UIProjectItem.companyIcon)] = new Ref(company, nameof(Image));
        }

        switch (form)
        {
            case CardForm.List:
                accept = StateDisplays(card, f);
                break;
            case CardForm.Room:
                accept = card.Child("End").At(V(1, 0), V(1, 0), V(-24, 22), V(290, 84));
                PressButton(accept, "qy_btn06");
                accept.Child("Text").Stretch().Label("ui_end", Body, White, bold: true);
                break;
        }
        if (accept is not null) f[nameof(UIProjectItem.btnAcc)] = ButtonRef(accept);
        card.With(nameof(UIProjectItem), f);
        return f;
    }

    /// <summary>The list card's right column: sign, running, or locked with the reason. Returns the sign button.</summary>
    private static Node StateDisplays(Node card, Fields f)
    {
        var column = card.Child("State").At(V(1, 0), V(1, 0), V(-22, 22), V(230, 150));
        var canSign = column.Child("Accept").Stretch();
        var sign = canSign.Child("Sign").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(230, 100));
        PressButton(sign);
        sign.Child("Text").Stretch().Label("ui_sign", Body, White, bold: true);
        f[nameof(UIProjectItem.btnAccRoot)] = canSign;

        var doing = column.Child("Doing").Stretch().Hidden();
        doing.Child("Pill").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(230, 100)).Sprite(Common, "ui_pill", sliced: true);
        doing.Child("Text").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(220, 100)).Label("ui_in_production", Small - 4, White, bold: true);
        f[nameof(UIProjectItem.btnDoingRoot)] = doing;

        var locked = column.Child("Lock").Stretch().Hidden();
        locked.Child("Icon").At(V(0.5f, 1), V(0.5f, 1), V(0, 10), V(60, 60)).Sprite(FollowUI, "icon_lock");
        f[nameof(UIProjectItem.conditionText)] = TextRef(Text(locked, "Condition", V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(230, 96), null,
            Small - 6, Warning, TextAnchor.MiddleCenter, bold: true));
        f[nameof(UIProjectItem.btnLockRoot)] = locked;
        return sign;
    }
}
