/*
 * Builds two developer panels as Node trees: one with four stacked buttons and five number fields,
 * the other with two buttons docked at the right. Both builders attach the panel component first
 * and keep its Fields dictionary, then add references to buttons as these are made. Node.With
 * stores that same dictionary, so entries added later still reach the written blueprint.
 */
using Engine.UI;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>The developer's panels; nothing in the game opens them, and their captions are not translated.</summary>
internal static class DebugPanels
{
    public static Node TestPanel()
    {
        var root = new Node(nameof(UITestPanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Top };
        root.With(nameof(UITestPanel), panel);
        var mask = root.Child("Mask").Stretch().Tint(Shade, raycast: true).Press();
        panel[nameof(UITestPanel.MaskBtn)] = new Ref(mask, nameof(MyButton));
        var content = root.Child("Conten").Centre(V(0, 0), V(700, 1340)).Sprite(Common, "ui_card", sliced: true, raycast: true);
        content.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, -40), V(560, 80)).Label(null, Large, Ink, text: "Developer", bold: true);
        // Field serves as both the child's name and the key in the panel's fields, so it must be
        // unique here: Node.Child throws on a second child of the same name.
        var buttons = new (string Field, string Sprite, string Caption)[]
        {
            (nameof(UITestPanel.MoneyBtn), "qy_btn04", "Fill wallet"),
            (nameof(UITestPanel.GemBtn), "qy_btn05", "Empty wallet"),
            (nameof(UITestPanel.TimeAdd), "qy_btn04", "Time x5"),
            (nameof(UITestPanel.TimeSub), "qy_btn05", "Time x1"),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (field, sprite, caption) = buttons[i];
            // Buttons hang from the card's top edge, 120 high at a pitch of 140. The fourth starts
            // at -570 and ends at -690, which leaves 30 above the Item block at -720; a fifth
            // would run into it.
            var b = content.Child(field).At(V(0.5f, 1), V(0.5f, 1), V(0, -150 - i * 140), V(460, 120)).CaptionButton(sprite, null, caption);
            panel[field] = new Ref(b, nameof(MyButton));
        }

        // The camera's zoom-speed tuning; the submit button sits beside the first field, where the panel looks for it.
        var item = content.Child("Item").At(V(0.5f, 1), V(0.5f, 1), V(0, -720), V(640, 560));
        var fields = new (string Name, string Caption)[]
        {
            ("rangeA", "Size from"), ("rangeB", "Size span"), ("VolocityA", "Speed-up from"), ("VolocityB", "Speed-up to"), ("Speed", "Speed"),
        };
        for (var i = 0; i < fields.Length; i++)
        {
            var (name, caption) = fields[i];
            // Rows are 90 high and 110 apart, so the fifth covers -440 to -530 and still fits the
            // 560 high block.
            var y = -i * 110;
            item.Child(name + "Label").At(V(0, 1), V(0, 1), V(10, y), V(240, 90))
                .Label(null, Small, Ink, Engine.Rendering.TextAnchor.MiddleLeft, caption);
            var field = NumberField(item.Child(name).At(V(0, 1), V(0, 1), V(260, y), V(200, 90)));
            // Submit is a child of the first field and starts 16 past its right edge: 260 + 200 +
            // 16 = 476, ending at 626 of the block's 640.
            if (i == 0) field.Child("Submit").At(V(1, 0.5f), V(0, 0.5f), V(16, 0), V(150, 90)).CaptionButton("qy_btn04", null, "Set");
        }
        return root;
    }

    private static Node NumberField(Node field)
    {
        field.Sprite(Common, "ui_field", sliced: true, raycast: true);
        // The text takes no raycasts, so touches land on the field's own image, and rich text is
        // off so typed tags stay plain characters.
        var text = field.Child("Text").Stretch(16).With(nameof(Text), new Fields
        {
            [nameof(Text.FontSize)] = Small,
            [nameof(Text.Color)] = Ink,
            [nameof(Text.Alignment)] = Engine.Rendering.TextAnchor.MiddleLeft,
            [nameof(Text.SupportRichText)] = false,
            [nameof(Text.RaycastTarget)] = false,
        });
        return field.With(nameof(Engine.UI.Controls.InputField), new Fields
        {
            [nameof(Engine.UI.Controls.InputField.TargetGraphic)] = new Ref(field, nameof(Image)),
            [nameof(Engine.UI.Controls.InputField.TextComponent)] = new Ref(text, nameof(Text)),
            [nameof(Engine.UI.Controls.InputField.CharacterLimit)] = 12,
        });
    }

    public static Node TestRolePanel()
    {
        var root = new Node(nameof(UITestRolePanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Top };
        root.With(nameof(UITestRolePanel), panel);
        // Anchor and pivot both lie on the right edge, so the card stays 24 inside it at any
        // screen width.
        var content = root.Child("Conten").At(V(1, 0.5f), V(1, 0.5f), V(-24, 0), V(420, 330)).Sprite(Common, "ui_card", sliced: true, raycast: true);
        content.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, -24), V(380, 60)).Label(null, Body, Ink, text: "Crew 104", bold: true);
        panel[nameof(UITestRolePanel.signBtn)] = new Ref(content.Child("Sign").At(V(0.5f, 1), V(0.5f, 1), V(0, -100), V(360, 100))
            .CaptionButton("qy_btn04", null, "Sign"), nameof(MyButton));
        panel[nameof(UITestRolePanel.signOffBtn)] = new Ref(content.Child("SignOff").At(V(0.5f, 1), V(0.5f, 1), V(0, -210), V(360, 100))
            .CaptionButton("qy_btn05", null, "Sign off"), nameof(MyButton));
        return root;
    }
}
