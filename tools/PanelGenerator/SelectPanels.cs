using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>The avatar choice of the first run: two cards with the bosses' models, then the naming box.</summary>
internal static class SelectPanels
{
    /// <summary>Canvas units per model unit: a boss about two units tall stands some 500 units high in its card.</summary>
    public const float ModelScale = 250;

    public static Node PlayerSelectPanel()
    {
        var root = new Node(nameof(UIPlayerSelectPanel)).Stretch();
        var panel = new Fields
        {
            [nameof(BasePanel.panelLayer)] = UILayer.Top,
            [nameof(BasePanel.showOpenEffect)] = true,
            [nameof(BasePanel.openAnimType)] = UIAnimType.ScaleZeroToOne,
            [nameof(BasePanel.showFadeEffect)] = true,
        };
        root.With(nameof(UIPlayerSelectPanel), panel);
        // The shade takes every touch, so the base behind cannot be used before a boss is chosen.
        root.Child("Shade").Stretch().Tint(Shade, raycast: true);

        var step1 = root.Child("Step1").Stretch();
        panel[nameof(UIPlayerSelectPanel.Step1Root)] = step1;
        panel[nameof(BasePanel.animNote)] = step1;
        step1.Child("Title").Centre(V(0, 560), V(1000, 120)).Label("ui_select_title", Huge, White, bold: true);
        var roles = step1.Child("Roles").Centre(V(0, -20), V(1000, 900));
        panel[nameof(UIPlayerSelectPanel.RoleContent)] = roles;
        for (var i = 0; i < 2; i++)
        {
            var card = roles.Child("Role" + i).Centre(V(i == 0 ? -255 : 255, 0), V(470, 880)).Sprite(Common, "ui_card", sliced: true);
            var model = card.Child(UIPlayerSelectPanel.RoleRootName).Centre(V(0, -150), Vector2.Zero);
            model.Scale = new Vector3(ModelScale);
            // Turned a little towards each other, so the flat light of the interface still shows their shape.
            model.Euler = new Vector3(8, i == 0 ? 200 : 160, 0);
            card.Child(UIPlayerSelectPanel.SelectButtonName).At(V(0.5f, 0), V(0.5f, 0), V(0, 40), V(340, 120))
                .CaptionButton("qy_btn04", "ui_select_choose");
        }

        var step2 = root.Child("Step2").Stretch().Hidden();
        panel[nameof(UIPlayerSelectPanel.Step2Root)] = step2;
        step2.Child("Shade").Stretch().Tint(Shade, raycast: true);
        var box = step2.Child("Box").Centre(V(0, 80), V(900, 620)).Sprite(Common, "ui_card", sliced: true, raycast: true);
        box.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, -50), V(800, 90)).Label("ui_name_title", Large, Ink, bold: true);

        var field = box.Child("Name").Centre(V(0, 30), V(720, 130)).Sprite(Common, "ui_field", sliced: true, raycast: true);
        var text = field.Child("Text").Stretch(28).With(nameof(Text), new Fields
        {
            [nameof(Text.FontSize)] = Large,
            [nameof(Text.Color)] = Ink,
            [nameof(Text.Alignment)] = TextAnchor.MiddleLeft,
            [nameof(Text.HorizontalOverflow)] = HorizontalWrapMode.Overflow,
            // The name is shown as typed: a tag in it is text, never markup.
            [nameof(Text.SupportRichText)] = false,
            [nameof(Text.RaycastTarget)] = false,
        });
        var placeholder = field.Child("Placeholder").Stretch(28).Label("ui_name_placeholder", Large, Muted, TextAnchor.MiddleLeft);
        field.With(nameof(InputField), new Fields
        {
            [nameof(InputField.TargetGraphic)] = new Ref(field, nameof(Image)),
            [nameof(InputField.TextComponent)] = new Ref(text, nameof(Text)),
            [nameof(InputField.Placeholder)] = new Ref(placeholder, nameof(MyText)),
            [nameof(InputField.CharacterLimit)] = PlayerName.MaxLength,
        });
        panel[nameof(UIPlayerSelectPanel.nameText)] = new Ref(field, nameof(InputField));

        var back = box.Child("Back").At(V(0.5f, 0), V(0.5f, 0), V(-200, 50), V(340, 120)).CaptionButton("qy_btn05", "ui_back");
        var finish = box.Child("Finish").At(V(0.5f, 0), V(0.5f, 0), V(200, 50), V(340, 120)).CaptionButton("qy_btn04", "ui_confirm");
        panel[nameof(UIPlayerSelectPanel.step2ReturnBtn)] = new Ref(back, nameof(MyButton));
        panel[nameof(UIPlayerSelectPanel.FinishBtn)] = new Ref(finish, nameof(MyButton));
        return root;
    }
}
