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
        var content = root.Child("Conten").Centre(V(0, 0), V(640, 720)).Sprite(Common, "ui_card", sliced: true, raycast: true);
        content.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, -40), V(560, 80)).Label(null, Large, Ink, text: "Developer", bold: true);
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
            var b = content.Child(field).At(V(0.5f, 1), V(0.5f, 1), V(0, -150 - i * 140), V(460, 120)).CaptionButton(sprite, null, caption);
            panel[field] = new Ref(b, nameof(MyButton));
        }
        return root;
    }

    public static Node TestRolePanel()
    {
        var root = new Node(nameof(UITestRolePanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Top };
        root.With(nameof(UITestRolePanel), panel);
        var content = root.Child("Conten").At(V(1, 0.5f), V(1, 0.5f), V(-24, 0), V(420, 330)).Sprite(Common, "ui_card", sliced: true, raycast: true);
        content.Child("Title").At(V(0.5f, 1), V(0.5f, 1), V(0, -24), V(380, 60)).Label(null, Body, Ink, text: "Crew 104", bold: true);
        panel[nameof(UITestRolePanel.signBtn)] = new Ref(content.Child("Sign").At(V(0.5f, 1), V(0.5f, 1), V(0, -100), V(360, 100))
            .CaptionButton("qy_btn04", null, "Sign"), nameof(MyButton));
        panel[nameof(UITestRolePanel.signOffBtn)] = new Ref(content.Child("SignOff").At(V(0.5f, 1), V(0.5f, 1), V(0, -210), V(360, 100))
            .CaptionButton("qy_btn05", null, "Sign off"), nameof(MyButton));
        return root;
    }
}
