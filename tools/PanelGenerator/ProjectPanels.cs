/*
 * Builds the node trees of the five contract screens, each in a parameterless method that the
 * blueprint table calls before writing the returned root as JSON. A builder makes a root named
 * after its panel class, lets Popup attach that class's component, then adds the shade, the window
 * and the contents. The dictionary from Popup stays open all the while: parts the panel has to
 * reach are stored in it under the field's name, as a node or as a reference to one component of a
 * node. The shade is made before the window, so that the window lies over it and takes its own
 * touches.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.UI;
using static PanelGenerator.PanelParts;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>The contract screens: the list of offered projects, the terms of one, renewal, ending and the level-up result.</summary>
internal static class ProjectPanels
{
    /// <summary>
    /// Attaches the panel component with the settings these screens share and hands back the same
    /// dictionary. Callers go on adding entries after it is attached, so the component has to hold
    /// this instance and not a snapshot. The window to animate does not exist yet, so each caller
    /// sets animNote itself.
    /// </summary>
    private static Fields Popup(Node root, Type panelType)
    {
        var panel = new Fields
        {
            [nameof(BasePanel.panelLayer)] = UILayer.Normal,
            [nameof(BasePanel.showOpenEffect)] = true,
            [nameof(BasePanel.openAnimType)] = UIAnimType.ScaleZeroToOne,
            [nameof(BasePanel.showFadeEffect)] = true,
        };
        root.With(panelType.Name, panel);
        return panel;
    }

    public static Node ProjectList()
    {
        var root = new Node(nameof(UIProjectList)).Stretch();
        var panel = Popup(root, typeof(UIProjectList));
        panel[nameof(UIProjectList.MaskBtn)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "Window", V(0, -60), V(1020, 1540));
        panel[nameof(BasePanel.animNote)] = window;
        Heading(window, "ui_projects_title");
        var close = window.Child("Close").At(V(1, 1), V(0.5f), V(-40, -40), V(100, 100)).Sprite(Common, "icon_close", raycast: true).Press();
        panel[nameof(UIProjectList.CloseBtn)] = ButtonRef(close);

        // The list ends 1320 below the window's top, which is 220 above its foot; the refresh
        // button reaches up to 184, leaving a gap of 36.
        var view = window.Child("List").At(V(0.5f, 1), V(0.5f, 1), V(0, -150), V(960, 1170));
        // Pinned to the view's top, so added height goes downwards. Three cards need 3 x 280 + 2 x
        // 20 + 20 of padding = 900 and fit in the view; a fourth makes 1200, more than 1170, and
        // the list has something to scroll.
        var content = view.Child("Content").At(V(0.5f, 1), V(0.5f, 1), Vector2.Zero, V(960, 1170)).Column(20, Padding(0, 0, 10, 10)).FitHeight();
        view.Scrolling(content);
        panel[nameof(UIProjectList.CompanyListRoot)] = content;
        // The list form makes its own sign button, so none is passed. The 940 width has to match
        // the width ProjectCard assumes for this form, from which it works out the name,
        // description and bar widths.
        ProjectCard(content.Child("Item").At(V(0.5f), V(0.5f), Vector2.Zero, V(940, 280)), CardForm.List);

        var refresh = window.Child("Refresh").At(V(0.5f, 0), V(0.5f, 0), V(0, 44), V(520, 140));
        PressButton(refresh);
        panel[nameof(UIProjectList.RefreshBtn)] = ButtonRef(refresh);
        // Free and Timed fill the same area of the button, so just one may be visible at a time;
        // the blueprint starts with Free.
        var free = refresh.Child("Free").Stretch(20);
        IconLabel(free, Common, "icon_refresh", "ui_refresh", Large, White, icon: 80);
        panel[nameof(UIProjectList.FreeBtnRoot)] = free;
        var timed = refresh.Child("Timed").Stretch(20).Hidden();
        // No text key, because the remaining time is not a fixed phrase; 00:00 stands there until
        // the panel writes to coolDownUI.
        var countdown = IconLabel(timed, Common, "icon_video", null, Large, White, icon: 80, text: "00:00");
        panel[nameof(UIProjectList.TimeBtnRoot)] = timed;
        panel[nameof(UIProjectList.coolDownUI)] = TextRef(countdown);
        return root;
    }

    public static Node ProjectDetail()
    {
        var root = new Node(nameof(UIProjectDetail)).Stretch();
        var panel = Popup(root, typeof(UIProjectDetail));
        panel[nameof(UIProjectDetail.MaskBtn)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "Window", V(0, -40), V(960, 1060));
        panel[nameof(BasePanel.animNote)] = window;
        Heading(window, "ui_contract_terms");

        var body = window.Child("Body").Stretch();
        var card = body.Child("Card").At(V(0.5f, 1), V(0.5f, 1), V(0, -150), V(860, 300));
        // Made ahead of its contents because the info card stores it as its accept button. The
        // panel's own fields get no reference to it: it is reached through BaseInfo. The stored
        // reference names the button component, which PressButton adds further down, before the
        // tree is written.
        var pay = body.Child("Pay").At(V(0.5f, 0), V(0.5f, 0), V(0, 50), V(600, 150));
        ProjectCard(card, CardForm.Info, pay);
        panel[nameof(UIProjectDetail.BaseInfo)] = new Ref(card, nameof(UIProjectItem));

        // The strips are 100 high and 120 apart: the first spans 500 to 600 below the window's
        // top, the second 620 to 720. The card above them ends at 450.
        panel[nameof(UIProjectDetail.Text_Earning)] = TextRef(Term(body, "Earning", -500, "icon_money"));
        panel[nameof(UIProjectDetail.Text_Time)] = TextRef(Term(body, "Time", -620, "icon_clock", FollowUI));
        Text(body, "PriceCaption", V(0.5f, 0), V(0.5f, 0), V(0, 210), V(800, 60), "ui_hire_price", Body, Muted, TextAnchor.MiddleCenter);

        PressButton(pay);
        Text(pay, "Caption", V(0, 0.5f), V(0, 0.5f), V(40, 0), V(240, 100), "ui_sign", Large, White, bold: true);
        pay.Child("Coin").At(V(0, 0.5f), V(0, 0.5f), V(290, 0), V(72, 72)).Sprite(Common, "icon_money");
        panel[nameof(UIProjectDetail.Text_Cost)] = TextRef(Text(pay, "Text_Cost", V(0, 0.5f), V(0, 0.5f), V(374, 0), V(210, 100), null, Large, White,
            bold: true));

        // Lies over the middle of the pay button, at the same distance from the window's foot, and
        // therefore starts hidden.
        var ads = body.Child("Ads").At(V(0.5f, 0), V(0.5f, 0), V(0, 50), V(200, 100)).Hidden();
        PressButton(ads);
        panel[nameof(UIProjectDetail.AdsBtn)] = ButtonRef(ads);

        // Comes last and hangs on the window, not on the body, so that the stamp lies over the
        // card and stays when the body is hidden.
        Seal(window, panel);
        return root;
    }

    /// <summary>One term of the contract on its strip: an icon and the text the panel writes (rich: the figure is coloured).</summary>
    private static Node Term(Node body, string name, float y, string sprite, string atlas = Common)
    {
        // The icon is placed by its centre and spans 28 to 92, so the text can start at 110; it
        // ends at 830 of the strip's 860.
        var strip = body.Child(name).At(V(0.5f, 1), V(0.5f, 1), V(0, y), V(860, 100)).Sprite(Common, "ui_field", sliced: true);
        strip.Child("Icon").At(V(0, 0.5f), V(0.5f), V(60, 0), V(64, 64)).Sprite(atlas, sprite);
        return Text(strip, "Text", V(0, 0.5f), V(0, 0.5f), V(110, 0), V(720, 90), null, Body, Ink, bold: true);
    }

    /// <summary>
    /// The seal stamped over the card once the contract is paid: the stamp fills round, and a burst drops across it
    /// while its two halves part and meet again. The halves' parent is scaled so that their small moves span the stamp.
    /// </summary>
    private static void Seal(Node window, Fields panel)
    {
        // A point without size on the card's centre: the card starts 150 below the window's top
        // and is 300 high, so its middle is at 300. If the card moves, this has to move with it.
        var area = window.Child("Seal").At(V(0.5f, 1), V(0.5f), V(0, -300), Vector2.Zero);
        // The image is set up by hand because it needs the radial fill. With a fill of 0 nothing
        // of the stamp shows, even once the node is active, until the panel raises the amount.
        var stamp = area.Child("Stamp").Centre(Vector2.Zero, V(300, 300)).With(nameof(Image), new Fields
        {
            [nameof(Image.Type)] = ImageType.Filled,
            [nameof(Image.FillMethod)] = FillMethod.Radial360,
            [nameof(Image.FillOrigin)] = FillOrigin.RadialTop,
            [nameof(Image.FillAmount)] = 0f,
            [nameof(Image.RaycastTarget)] = false,
        }).Holder(Common, "ui_seal").Hidden();
        panel[nameof(UIProjectDetail.signEffect)] = new Ref(stamp, nameof(Image));
        // Starts 150 above the stamp's centre, which is the top edge of the 300 high stamp.
        var burst = area.Child("Burst").Centre(V(0, 150), Vector2.Zero).Hidden();
        panel[nameof(UIProjectDetail.particleEffect)] = burst;
        var halves = burst.Child("Halves").Centre(Vector2.Zero, Vector2.Zero);
        // At this scale a half of 0.9 measures 90 on the window, and a move of 1 covers 100, a
        // third of the stamp's width. Sizes and moves of the halves have to be given in these
        // small units.
        halves.Scale = new Vector3(100, 100, 1);
        halves.Child("Left").Centre(Vector2.Zero, V(0.9f, 0.9f)).Sprite(Common, "ui_spark");
        halves.Child("Right").Centre(Vector2.Zero, V(0.9f, 0.9f)).Sprite(Common, "ui_spark");
    }

    public static Node ProjectReContract()
    {
        var root = new Node(nameof(UIProjectReContract)).Stretch();
        var panel = Popup(root, typeof(UIProjectReContract));
        panel[nameof(UIProjectReContract.MaskBtn)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "Window", V(0, -40), V(960, 1140));
        panel[nameof(BasePanel.animNote)] = window;
        Heading(window, "ui_renew_title");

        var body = window.Child("Body").Stretch();
        var card = body.Child("Card").At(V(0.5f, 1), V(0.5f, 1), V(0, -150), V(860, 300));
        // Sits 30 above the reselect button, which ends at 180. As on the terms screen, the card
        // keeps the reference to it and the panel reaches it through BaseInfo.
        var renew = body.Child("Renew").At(V(0.5f, 0), V(0.5f, 0), V(0, 210), V(600, 150));
        ProjectCard(card, CardForm.Info, renew);
        panel[nameof(UIProjectReContract.BaseInfo)] = new Ref(card, nameof(UIProjectItem));
        panel[nameof(UIProjectReContract.text_earning)] = TextRef(Term(body, "Earning", -500, "icon_money"));
        panel[nameof(UIProjectReContract.text_nextEarning)] = TextRef(Term(body, "Next", -620, "ui_star_fill"));

        PressButton(renew);
        Text(renew, "Caption", V(0, 0.5f), V(0, 0.5f), V(40, 0), V(240, 100), "ui_renew", Large, White, bold: true);
        renew.Child("Coin").At(V(0, 0.5f), V(0, 0.5f), V(290, 0), V(72, 72)).Sprite(Common, "icon_money");
        panel[nameof(UIProjectReContract.CostNum)] = TextRef(Text(renew, "Cost", V(0, 0.5f), V(0, 0.5f), V(374, 0), V(210, 100), null, Large, White,
            bold: true));

        var reselect = body.Child("Reselect").At(V(0.5f, 0), V(0.5f, 0), V(0, 50), V(600, 130));
        PressButton(reselect, "qy_btn05");
        reselect.Child("Text").Stretch(16).Label("ui_reselect", Body, White, bold: true);
        panel[nameof(UIProjectReContract.AdsBtn)] = ButtonRef(reselect);
        return root;
    }

    public static Node ProjectDisContract()
    {
        var root = new Node(nameof(UIProjectDisContract)).Stretch();
        var panel = Popup(root, typeof(UIProjectDisContract));
        panel[nameof(UIProjectDisContract.maskBtn)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "Window", V(0, -40), V(900, 860));
        panel[nameof(BasePanel.animNote)] = window;
        Heading(window, "ui_end_title");
        Text(window, "Hint", V(0.5f, 1), V(0.5f, 1), V(0, -150), V(800, 140), "ui_end_hint", Body, Muted, TextAnchor.MiddleCenter);

        Text(window, "TimeCaption", V(0.5f, 1), V(0.5f, 1), V(0, -310), V(800, 56), "ui_time_left", Body, Muted, TextAnchor.MiddleCenter);
        window.Child("TimeIcon").At(V(0.5f, 1), V(0.5f), V(-230, -420), V(90, 90)).Sprite(FollowUI, "icon_clock");
        panel[nameof(UIProjectDisContract.restTime)] = TextRef(Text(window, "Time", V(0.5f, 1), V(0, 0.5f), V(-160, -420), V(440, 120), null,
            Huge + 12, Ink, bold: true, text: "00:00:00"));

        var end = window.Child("End").At(V(0.5f, 0), V(0.5f, 0), V(0, 60), V(600, 150));
        PressButton(end);
        panel[nameof(UIProjectDisContract.unContractBtn)] = ButtonRef(end);
        // CostText, Cost and FreeText are stored as nodes, not as text components, so the panel
        // can show or hide them whole. FreeText covers the full button, so it must not be visible
        // together with the other two.
        panel[nameof(UIProjectDisContract.CostText)] = Text(end, "CostText", V(0, 0.5f), V(0, 0.5f), V(40, 0), V(300, 100), "ui_end_for", Large, White,
            bold: true);
        var cost = end.Child("Cost").At(V(1, 0.5f), V(1, 0.5f), V(-30, 0), V(220, 100));
        cost.Child("Gem").At(V(0, 0.5f), V(0, 0.5f), Vector2.Zero, V(72, 72)).Sprite(Common, "icon_gem");
        // The price is baked into the blueprint from the panel's constant, so a change of EndPrice
        // shows here only after the generator has run again. The invariant culture keeps the
        // output the same on every machine.
        Text(cost, "Price", V(0, 0.5f), V(0, 0.5f), V(84, 0), V(136, 100), null, Large, White, bold: true,
            text: UIProjectDisContract.EndPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        panel[nameof(UIProjectDisContract.Cost)] = cost;
        panel[nameof(UIProjectDisContract.FreeText)] = end.Child("FreeText").Stretch(16).Label("ui_end_free", Large, White, bold: true).Hidden();
        return root;
    }

    public static Node ProjectUpgrade()
    {
        var root = new Node(nameof(UIProjectUpgrade)).Stretch();
        var panel = Popup(root, typeof(UIProjectUpgrade));
        panel[nameof(UIProjectUpgrade.maskBtn)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "Window", V(0, -40), V(960, 1040));
        panel[nameof(BasePanel.animNote)] = window;
        Heading(window, "ui_level_up_title");
        panel[nameof(UIProjectUpgrade.nameText)] = TextRef(Text(window, "Name", V(0.5f, 1), V(0.5f, 1), V(0, -130), V(860, 70), null, Large, Ink,
            TextAnchor.MiddleCenter, bold: true));

        var body = window.Child("Body").Stretch();
        var card = body.Child("Card").At(V(0.5f, 1), V(0.5f, 1), V(0, -220), V(860, 300));
        // Handed to the card as its accept button, and stored nowhere else: the panel reaches it
        // through projectItem.
        var great = body.Child("Great").At(V(0.5f, 0), V(0.5f, 0), V(0, 50), V(520, 150));
        ProjectCard(card, CardForm.Info, great);
        panel[nameof(UIProjectUpgrade.projectItem)] = new Ref(card, nameof(UIProjectItem));

        Text(body, "PriceCaption", V(0.5f, 1), V(0.5f, 1), V(0, -560), V(800, 56), "ui_earning_gain", Body, Muted, TextAnchor.MiddleCenter);
        body.Child("Coin").At(V(0.5f, 1), V(0.5f), V(-130, -660), V(90, 90)).Sprite(Common, "icon_money");
        // Placed by its left edge at -70, 15 right of the coin, which ends at -85. The +0 holds
        // the place until the panel writes the gain.
        panel[nameof(UIProjectUpgrade.priceText)] = TextRef(Text(body, "Price", V(0.5f, 1), V(0, 0.5f), V(-70, -660), V(360, 110), null, Huge + 8,
            Ink, bold: true, text: "+0"));

        PressButton(great);
        great.Child("Text").Stretch(16).Label("ui_great", Large, White, bold: true);
        return root;
    }
}
