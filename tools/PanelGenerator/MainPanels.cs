/*
 * Builds the main panel, the flying-reward panel and the tips panel as Node trees. The first two
 * take their bar and slots from the same TopBar helpers and constants, which is what lines the
 * reward templates up with the icons they copy. Each builder attaches its component early and goes
 * on filling the same Fields dictionary, and Storm adds its entries to the one passed in. Text
 * references go through the local Ref helper, which names MyText; other components are named with
 * new Ref.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>The panels open for the whole game scene: the top bar, the flying rewards and the tips.</summary>
internal static class MainPanels
{
    public static Node MainPanel()
    {
        var root = new Node(nameof(UIMainPanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Upper };
        root.With(nameof(UIMainPanel), panel);

        var safe = TopBar.SafeArea(root);
        var bar = TopBar.Bar(safe);

        var level = TopBar.LeftSlot(bar, "Level", TopBar.Level).Sprite(Common, "ui_level");
        level.Child("Caption").At(V(0.5f, 1), V(0.5f, 1), V(0, -22), V(120, 40)).Label("ui_level", Small - 6, White, bold: true);
        panel[nameof(UIMainPanel.gameLevelText)] = Ref(level.Child("Value").Centre(V(0, -12), V(150, 90))
            .Label(null, Huge, White, text: "1", bold: true));

        panel[nameof(UIMainPanel.moneyText)] = Balance(bar, "Money", TopBar.Money, "icon_money", out _);
        panel[nameof(UIMainPanel.gemText)] = Balance(bar, "Gem", TopBar.Gem, "icon_gem", out _);
        // The larger right inset makes way for the plus button: the number's centre moves from (52
        // - 16) / 2 = 18 right of the pill's middle to (52 - 64) / 2 = -6. The pill is handed back
        // only so that the button can be added to it.
        panel[nameof(UIMainPanel.powerText)] = Balance(bar, "Power", TopBar.Power, "icon_power", out var powerPill, rightInset: 64);
        var plus = powerPill.Child("Add").At(V(1, 0.5f), V(0.5f), V(-34, 0), V(72, 72)).Sprite(Common, "icon_plus", raycast: true).Press();
        panel[nameof(UIMainPanel.powerAddBtn)] = new Ref(plus, nameof(MyButton));

        var clock = TopBar.LeftSlot(bar, "Clock", TopBar.Clock).Sprite(Common, "ui_pill", sliced: true);
        // Day and Night are both built by PillIcon in the same pill, and only Day starts active.
        // They are stored as plain nodes, without a component, so the reference is to the node as
        // a whole.
        panel[nameof(UIMainPanel.iconDay)] = TopBar.PillIcon(clock, "Day").Sprite(Common, "icon_day");
        panel[nameof(UIMainPanel.iconNight)] = TopBar.PillIcon(clock, "Night").Sprite(Common, "icon_night").Hidden();
        panel[nameof(UIMainPanel.timeText)] = Ref(Inside(clock, "Time", 50, 16).Label(null, Body, White, text: "08:00", bold: true));

        var earning = TopBar.LeftSlot(bar, "Earning", TopBar.Earning).Sprite(Common, "ui_pill", sliced: true);
        TopBar.PillIcon(earning, "Coin").Sprite(Common, "icon_money");
        panel[nameof(UIMainPanel.earningText)] = Ref(Inside(earning, "Value", 50, 16).Label(null, Body, Gold, text: "0/<size=27>30s</size>", bold: true));

        Storm(safe, panel);

        // The effect root and the mask are children of the panel's root, not of the safe area, so
        // they stretch over the whole panel. The mask starts both inactive and fully transparent.
        panel[nameof(UIMainPanel.windstormEffectRoot)] = root.Child("WindstormEffect").Stretch();
        var mask = root.Child("EffectMask").Stretch().Tint(Rgba.Hex("#000000", 0f)).Hidden();
        panel[nameof(UIMainPanel.effectMask)] = new Ref(mask, nameof(Image));
        return root;
    }

    /// <summary>The countdown box, docked at the safe area's left edge below the bar and slid out of sight at rest.</summary>
    private static void Storm(Node safe, Fields panel)
    {
        // The dock has no size: it is just a point on the left edge, 40 below the bar, from which
        // the box's position is measured.
        var dock = safe.Child("StormDock").At(V(0, 1), V(0, 1), V(0, -TopBar.Height - 40), Vector2.Zero);
        // The resting x comes from UIMainPanel's own constant, so the layout and the panel's code
        // share one value; a number typed here could drift from it.
        var box = dock.Child("Countdown").At(V(0.5f), V(0, 1), V(UIMainPanel.StormBoxHiddenX, 0), V(400, 150))
            .Sprite(Common, "ui_pill", sliced: true);
        panel[nameof(UIMainPanel.windstormCountDownRoot)] = box;
        box.Child("Icon").At(V(0, 0.5f), V(0.5f), V(70, 0), V(100, 100)).Sprite(Common, "icon_storm");
        box.Child("Title").At(V(0, 1), V(0, 1), V(130, -14), V(250, 50)).Label("ui_storm_title", Small, Gold, TextAnchor.MiddleLeft, bold: true);
        panel[nameof(UIMainPanel.warningText)] = Ref(box.Child("Time").At(V(0, 0), V(0, 0), V(130, 14), V(260, 76))
            .Label(null, Large + 4, White, TextAnchor.MiddleLeft, "00:00", bold: true));
        // Pivoted at its top and anchored to the box's bottom, the warning hangs 6 below the box.
        // As a child it moves with the box, but it has its own active flag and starts hidden.
        var warning = box.Child("Warning").At(V(0, 0), V(0, 1), V(16, -6), V(370, 64)).Sprite(Common, "ui_pill", sliced: true, color: Warning).Hidden();
        warning.Child("Text").Stretch().Label("ui_storm_warning", Small, White, bold: true);
        panel[nameof(UIMainPanel.windstormWarning)] = warning;
    }

    /// <summary>A balance: a pill with its icon at the left end and the number beside it. Returns the number's label.</summary>
    private static Ref Balance(Node bar, string name, (Vector2 Pos, Vector2 Size) slot, string icon, out Node pill, float rightInset = 16)
    {
        pill = TopBar.RightSlot(bar, name, slot).Sprite(Common, "ui_pill", sliced: true);
        TopBar.PillIcon(pill, "Icon").Sprite(Common, icon);
        return Ref(Inside(pill, "Value", 52, rightInset).Label(null, Body, White, text: "0", bold: true));
    }

    /// <summary>The part of a pill right of its icon.</summary>
    private static Node Inside(Node pill, string name, float left, float right)
    {
        // Stretch must come first, because it resets Position and Size as well as the anchors.
        var n = pill.Child(name).Stretch();
        // With stretched anchors, Size is added to the parent's size and Position shifts the
        // centre. For left 50 and right 16 in a pill 200 wide, the width is 200 - 66 = 134 and the
        // centre 100 + 17 = 117, so the node spans 50 to 184.
        n.Position = V((left - right) / 2, 0);
        n.Size = V(-left - right, 0);
        return n;
    }

    public static Node FlyEffectPanel()
    {
        var root = new Node(nameof(UIFlyEffectPanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Top };
        root.With(nameof(UIFlyEffectPanel), panel);
        var bar = TopBar.Bar(TopBar.SafeArea(root));

        // The templates lie exactly over the bar's icons, hidden; their copies fly.
        var level = TopBar.LeftSlot(bar, "Level", TopBar.Level);
        var exp = level.Child("Exp").Centre(Vector2.Zero, V(120, 120)).Sprite(Common, "icon_exp").Hidden();
        exp.Child("Icon").Centre(Vector2.Zero, V(110, 110)).Sprite(Common, "icon_exp");
        panel[nameof(UIFlyEffectPanel.exp_)] = new Ref(exp, nameof(Image));
        panel[nameof(UIFlyEffectPanel.money)] = Template(bar, "Money", TopBar.Money, "icon_money");
        panel[nameof(UIFlyEffectPanel.gem)] = Template(bar, "Gem", TopBar.Gem, "icon_gem");
        panel[nameof(UIFlyEffectPanel.electricity)] = Template(bar, "Power", TopBar.Power, "icon_power");

        var slot = TopBar.LeftSlot(bar, "Earning", TopBar.Earning);
        // The group hangs 8 below the earning slot and is the hidden node; the text inside keeps
        // its own active flag on, while the stored reference points at that text.
        var group = slot.Child("Group").At(V(0.5f, 0), V(0.5f, 1), V(0, -8), V(300, 70)).Sprite(Common, "ui_pill", sliced: true).Hidden();
        var text = group.Child("Text").Stretch().Label(null, Body, White, text: "+0", bold: true);
        panel[nameof(UIFlyEffectPanel.earning)] = Ref(text);
        return root;
    }

    private static Ref Template(Node bar, string name, (Vector2 Pos, Vector2 Size) slot, string icon)
    {
        // The slot gets no pill sprite here, since it only supplies the position for the icon.
        var pill = TopBar.RightSlot(bar, name, slot);
        // Hex with alpha 0 gives "#FFFFFF00", so the template is transparent as well as inactive;
        // making it active alone would not show it.
        var template = TopBar.PillIcon(pill, "Icon").Sprite(Common, icon, color: Rgba.Hex("#FFFFFF", 0f)).Hidden();
        return new Ref(template, nameof(Image));
    }

    public static Node TipsPanel()
    {
        var root = new Node(nameof(UITipsPanel)).Stretch();
        var panel = new Fields { [nameof(BasePanel.panelLayer)] = UILayer.Top };
        root.With(nameof(UITipsPanel), panel);
        var move = root.Child("MoveRoot").Centre(V(0, 200), V(760, 120)).Sprite(Common, "ui_pill", sliced: true);
        panel[nameof(UITipsPanel.MoveRoot)] = move;
        // The label gets neither key nor sample text, so its content has to be set through this
        // reference. The inset of 12 leaves it 736 by 96 inside the 760 by 120 strip.
        panel[nameof(UITipsPanel.ContentText)] = Ref(move.Child("Text").Stretch(12).Label(null, Body, White, bold: true));
        return root;
    }

    /// <summary>
    /// Use this only for nodes that were given a label: the component name is fixed and is not
    /// checked against the node.
    /// </summary>
    private static Ref Ref(Node text) => new(text, nameof(MyText));
}
