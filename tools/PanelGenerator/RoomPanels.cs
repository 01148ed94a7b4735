/*
 * Builds the node trees of the room sheet and of the building window; the blueprint table calls
 * the two public methods and writes the roots they return. Each attaches its panel component first
 * and keeps adding references to the same dictionary, which the room sheet also hands to its
 * section helpers. The sheet stands on the screen's bottom edge: two pages share one place, and
 * the header and tabs sit on top of them at PageHeight. The height constants fix that position, so
 * a section's size should be changed through them. The pages must exist before the tabs, whose
 * toggles refer to them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Layout;
using Game.UI;
using static PanelGenerator.PanelParts;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>
/// The room panel, a sheet along the bottom of the screen that leaves the room in view above it, and the building
/// panel of a locked room or one under construction.
/// </summary>
internal static class RoomPanels
{
    /// <summary>
    /// The full width of the 1080x1920 reference. The page's side padding of 40 each leaves the
    /// 1000 of SectionWidth, which is also the width ProjectCard assumes for its room form; these
    /// figures have to change together.
    /// </summary>
    public const float SheetWidth = 1080;
    public const float SectionWidth = 1000;
    public const int PagePaddingTop = 36;
    public const int PagePaddingBottom = 36;
    public const float PageSpacing = 24;
    /// <summary>
    /// Used by the contract section and by the power gauge, so that swapping one for the other
    /// leaves the page's height and the header's place unchanged.
    /// </summary>
    public const float ContractHeight = 240;
    public const float FacilityHeight = 460;
    /// <summary>
    /// Room for one row of 210 high items. A second row starts at 228 (210 + 18 spacing), so
    /// further rows are reached by scrolling or by making the list higher.
    /// </summary>
    public const float ListHeight = 240;
    public const float HeaderHeight = 150;

    /// <summary>The header's background reaches this far down over the page's rounded top.</summary>
    public const float HeaderOverlap = 20;

    public const string EquipmentAtlas = "Equipment";

    /// <summary>The page's height with the contract section or the gauge: where the header sits unless the list is widened.</summary>
    public static float PageHeight => PagePaddingTop + ContractHeight + PageSpacing + FacilityHeight + PageSpacing + ListHeight + PagePaddingBottom;

    /// <summary>
    /// The position in this array decides the row: index 0 becomes Row1, index 2 becomes Row3. The
    /// value labels carry no key of their own, so whatever fills them has to follow the same order.
    /// </summary>
    private static readonly string[] StatKeys = ["ui_stat_time", "ui_stat_earning", "ui_stat_power", "ui_stat_goods", "ui_stat_speed", "ui_stat_medal"];

    /// <summary>
    /// Sets out its own panel settings, since the sheet slides up on opening and down on closing
    /// where the windows of the other screens grow from zero. Sections are added through the
    /// helpers below, which write their references into the panel dictionary.
    /// </summary>
    public static Node RoomPanel()
    {
        var root = new Node(nameof(UIRoomPanel)).Stretch();
        var panel = new Fields
        {
            [nameof(BasePanel.panelLayer)] = UILayer.Normal,
            [nameof(BasePanel.showOpenEffect)] = true,
            [nameof(BasePanel.openAnimType)] = UIAnimType.MoveBottomToTop,
            [nameof(BasePanel.showExitEffect)] = true,
            [nameof(BasePanel.exitAnimType)] = UIAnimType.MoveTopToBottom,
            [nameof(BasePanel.showFadeEffect)] = true,
        };
        root.With(nameof(UIRoomPanel), panel);
        // A clear shade: the room stays in view, and a tap anywhere off the sheet closes the panel.
        panel[nameof(UIRoomPanel.mask)] = ShadeButton(root, "Mask", Clear);

        // Has no height, so children anchored to it measure upwards from the screen's bottom edge.
        // It is the node that gets animated: both pages, header and tabs move together while the
        // shade stays where it is.
        var content = root.Child("Content").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(SheetWidth, 0));
        panel[nameof(BasePanel.animNote)] = content;

        // The pivot at the foot makes the page grow upwards when its content does. Hidden sections
        // take no room, so with the contract, facility and list sections showing it needs 36 + 240
        // + 24 + 460 + 24 + 240 + 36 = 1060, which is PageHeight.
        var page1 = content.Child("Page1").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(SheetWidth, PageHeight))
            .Sprite(Common, "ui_card", sliced: true, raycast: true)
            .Column(PageSpacing, Padding(40, 40, PagePaddingTop, PagePaddingBottom))
            .FitHeight();
        panel[nameof(UIRoomPanel.page1)] = page1;
        // The column stacks its children in the order they are made, so these calls set the order
        // from top to bottom. Contract and power stand for the same slot: showing both would push
        // the page 264 above PageHeight.
        ContractSection(page1, panel);
        PowerSection(page1, panel);
        FacilitySection(page1, panel);
        EquipmentList(page1, panel);

        // Covers the same rectangle as the first page and starts hidden. It has no column and no
        // fitted height, so its contents are placed by their own anchors within the fixed
        // PageHeight.
        var page2 = content.Child("Page2").At(V(0.5f, 0), V(0.5f, 0), Vector2.Zero, V(SheetWidth, PageHeight))
            .Sprite(Common, "ui_card", sliced: true, raycast: true).Hidden();
        panel[nameof(UIRoomPanel.page2)] = page2;
        DemandPage(page2, panel);

        // The pivot lies 20 / 170 of the way up, so placing it at PageHeight puts 20 below that
        // line and 150 above: the background spans 1040 to 1210.
        content.Child("bg").At(V(0.5f, 0), V(0.5f, HeaderOverlap / (HeaderHeight + HeaderOverlap)), V(0, PageHeight), V(SheetWidth, HeaderHeight + HeaderOverlap))
            .Sprite(Common, "ui_tab", sliced: true, raycast: true);
        // Starts exactly at PageHeight and leaves out the overlap, so the header's contents are
        // centred on the visible 150. It is made after the background in order to lie over it; if
        // one is moved at run time, the other has to follow.
        var top = content.Child("Top").At(V(0.5f, 0), V(0.5f, 0), V(0, PageHeight), V(SheetWidth, HeaderHeight));
        Header(top, panel);
        Tabs(top, page1, page2, panel);
        return root;
    }

    /// <summary>
    /// Only the header as a whole is stored in a panel field. The name, the bar and its texts can
    /// be told apart just by their node names, so look for uses of those names before changing one.
    /// </summary>
    private static void Header(Node top, Fields panel)
    {
        var header = top.Child("TopPanel").Stretch();
        panel[nameof(UIRoomPanel.topPanel)] = header;
        Text(header, "Text_ItemName", V(0, 0.5f), V(0, 0.5f), V(44, 0), V(520, 96), null, Large, White, bold: true);
        // The bar's own track is dark; lightened, it stays visible on the dark header.
        var bar = header.Child("Scrollbar").At(V(1, 0.5f), V(1, 0.5f), V(-44, 0), V(360, 46))
            .Sprite(FollowUI, "sy_jdt01", sliced: true, color: Rgba.Hex("#9AA3B5"));
        // Starts empty, with a fill of 0. The percentage is added after it so that the text stays
        // readable over the filled part, and the icon is centred on the bar's left end.
        bar.Child("Handle").Stretch().FilledBar(FollowUI, "sy_jdt02");
        bar.Child("Text_ItemPer").Stretch().Label(null, Small - 2, White, text: "0%", bold: true);
        bar.Child("ExpIcon").At(V(0, 0.5f), V(0.5f), Vector2.Zero, V(76, 76)).Sprite(Common, "icon_exp");
    }

    /// <summary>Two tabs standing on the header: the equipment page and, while a contract runs, its demands.</summary>
    private static void Tabs(Node top, Node page1, Node page2, Fields panel)
    {
        // The tabs' lower edge dips 4 into the header, which hides the seam. Two tabs of 300 and
        // the gap of 12 take 612 of the 640.
        var tabs = top.Child("Tabs").At(V(0, 1), V(0, 0), V(40, -4), V(640, 84)).Row(12);
        // Each tab names this group in its toggle, which is what makes switching one on switch the
        // other off.
        tabs.With(nameof(ToggleGroup));
        panel[nameof(UIRoomPanel.tab1)] = Tab(tabs, "TabEquipment", "ui_tab_equipment", page1, on: true);
        panel[nameof(UIRoomPanel.tab2)] = Tab(tabs, "TabDemand", "ui_tab_demand", page2, on: false);
    }

    /// <summary>
    /// Builds one tab and returns a reference to its toggle. A change of the toggle calls SetActive
    /// on the page, so page and tab stay in step. Nothing is called for the starting state, so the
    /// value of on has to agree with the page as built: the first page is visible and on, the
    /// second hidden and off.
    /// </summary>
    private static Ref Tab(Node tabs, string name, string key, Node page, bool on)
    {
        // The row layout places the tabs, so the position given here has no say; only the size
        // counts. The same goes for the sections in the page's column.
        var tab = tabs.Child(name).At(V(0.5f), V(0.5f), Vector2.Zero, V(300, 84)).Sprite(Common, "ui_tab", sliced: true, raycast: true);
        var mark = tab.Child("On").Stretch().Sprite(Common, "ui_tab_on", sliced: true, color: Orange);
        tab.Child("Label").Stretch().Label(key, Small, White, bold: true);
        tab.With(nameof(Toggle), new Fields
        {
            [nameof(Toggle.TargetGraphic)] = new Ref(tab, nameof(Image)),
            [nameof(Toggle.Graphic)] = new Ref(mark, nameof(Image)),
            [nameof(Toggle.Group)] = new Ref(tabs, nameof(ToggleGroup)),
            [nameof(Toggle.IsOn)] = on,
            [nameof(Toggle.OnValueChanged)] = new[] { new EntityCall(page, "SetActive") },
        });
        return new Ref(tab, nameof(Toggle));
    }

    /// <summary>
    /// Holds two states in the same rectangle: the invitation to sign, and the running contract
    /// with its card. The blueprint starts with the invitation, and the panel has to show one and
    /// hide the other.
    /// </summary>
    private static void ContractSection(Node page, Fields panel)
    {
        var section = page.Child("Contract").At(V(0.5f), V(0.5f), Vector2.Zero, V(SectionWidth, ContractHeight));
        panel[nameof(UIRoomPanel.contactPanel)] = section;

        var none = section.Child("NoContract").Stretch();
        panel[nameof(UIRoomPanel.movieInActivePanel)] = none;
        Text(none, "Hint", V(0, 0.5f), V(0, 0.5f), V(10, 0), V(540, 200), "ui_no_contract", Body, Ink);
        var sign = none.Child("Sign").At(V(1, 0.5f), V(1, 0.5f), V(-10, 0), V(420, 140));
        PressButton(sign);
        // The panel writes the label: the seats it still needs, or the invitation to sign.
        sign.Child("Text").Stretch(12).Label(null, Body, White, bold: true);
        panel[nameof(UIRoomPanel.movieImportBtn)] = ButtonRef(sign);

        var running = section.Child("Running").Stretch().Hidden();
        panel[nameof(UIRoomPanel.movieActivePanel)] = running;
        // Fills the section, 1000 x 240. Its end button is made by ProjectCard and is reached
        // through projectItem.
        var card = running.Child("Card").Stretch();
        ProjectCard(card, CardForm.Room);
        panel[nameof(UIRoomPanel.projectItem)] = new Ref(card, nameof(UIProjectItem));
        // The rates stand in the card's right column, above its button.
        var fares = running.Child("TicketPrice").At(V(1, 1), V(1, 1), V(-24, -18), V(290, 60));
        // Icon and text fill the 290 wide box: 56, a gap of 12, then 222. The experience row below
        // is placed on the panel directly but with the same columns: measured from the right edge,
        // icons run from 314 to 258 and texts from 246 to 24, in line with the card's end button.
        // Both rows belong to Running and vanish with it.
        fares.Child("Icon").At(V(0, 0.5f), V(0, 0.5f), Vector2.Zero, V(56, 56)).Sprite(Common, "icon_money");
        fares.Child("medalText").At(V(0, 0.5f), V(0, 0.5f), V(68, 0), V(222, 60)).Label(null, Body, Ink, TextAnchor.MiddleLeft, "0/30s", bold: true);
        running.Child("ExpIcon").At(V(1, 1), V(1, 1), V(-258, -86), V(56, 56)).Sprite(Common, "icon_exp");
        Text(running, "Text_expAddition", V(1, 1), V(1, 1), V(-24, -84), V(222, 60), null, Body, Ink, bold: true, text: "+0/s");
    }

    /// <summary>The power room's gauge: the needle turns from free (left, green) to used (right, red).</summary>
    private static void PowerSection(Node page, Fields panel)
    {
        var section = page.Child("Power").At(V(0.5f), V(0.5f), Vector2.Zero, V(SectionWidth, ContractHeight)).Hidden();
        panel[nameof(UIRoomPanel.powerPanel)] = section;
        // The needle's hub stands at 180, half of the gauge's 360 width, and 18 above its foot.
        // Its pivot is 16/112, a seventh of its height, so about 14 of its 100 lie below the hub.
        // Pivot and position must be changed together, or the needle swings off the dial's centre.
        var gauge = section.Child("Gauge").At(V(0, 0.5f), V(0, 0.5f), V(20, -8), V(360, 198)).Sprite(Common, "ui_gauge");
        // The needle turns about its hub, which sits on the dial's centre.
        panel[nameof(UIRoomPanel.powerPointer)] = gauge.Child("Needle").At(V(0, 0), V(0.5f, 16f / 112f), V(180, 18), V(29, 100)).Sprite(Common, "ui_needle");
        var warning = gauge.Child("Warning").At(V(1, 1), V(0.5f), V(-6, -6), V(84, 84)).Sprite(Common, "icon_warning").Hidden();
        panel[nameof(UIRoomPanel.powerWarning)] = warning;

        // The strips start 16 and 128 below the section's top; at 100 high they leave 12 between
        // them and end at 228 of the 240.
        var used = Strip(section, "Used", -16, "ui_power_used");
        panel[nameof(UIRoomPanel.curPowerPer)] = TextRef(Text(used, "Value", V(1, 0.5f), V(1, 0.5f), V(-26, 0), V(220, 90), null, Large, Ink,
            TextAnchor.MiddleRight, bold: true, text: "0%"));
        var free = Strip(section, "Free", -128, "ui_power_free");
        // Stands left of the figure, which is why this value gets a width of 150 where the used
        // share has 220.
        free.Child("Icon").At(V(1, 0.5f), V(0.5f), V(-200, 0), V(60, 60)).Sprite(Common, "icon_power");
        panel[nameof(UIRoomPanel.curPower)] = TextRef(Text(free, "Value", V(1, 0.5f), V(1, 0.5f), V(-26, 0), V(150, 90), null, Large, Ink,
            TextAnchor.MiddleRight, bold: true, text: "0"));
    }

    /// <summary>A captioned strip at the right of the power section; its value is placed by the caller.</summary>
    private static Node Strip(Node section, string name, float y, string key)
    {
        // Pinned to the right edge, it starts at 430 from the left, 50 clear of the gauge that
        // ends at 380.
        var strip = section.Child(name).At(V(1, 1), V(1, 1), V(-10, y), V(560, 100)).Sprite(Common, "ui_field", sliced: true);
        Text(strip, "Caption", V(0, 0.5f), V(0, 0.5f), V(26, 0), V(300, 90), key, Body - 6, Muted);
        return strip;
    }

    /// <summary>The selected equipment: its picture and level, name and description, its stats, and the buy button.</summary>
    private static void FacilitySection(Node page, Fields panel)
    {
        // The left side holds the picture and, below it, the stats; the lower right corner holds
        // the buy button or what replaces it. The fields name the section and its buttons, while
        // the inner texts and icons have only their node names to go by.
        var section = page.Child("Facility").At(V(0.5f), V(0.5f), Vector2.Zero, V(SectionWidth, FacilityHeight));
        panel[nameof(UIRoomPanel.facilityPanel)] = section;
        var info = section.Child("FacilityPanel").Stretch();
        var icon = info.Child("Icon").At(V(0, 1), V(0, 1), Vector2.Zero, V(210, 210)).Sprite(Common, "ui_card", sliced: true);
        icon.Child("Icon").Centre(V(0, 14), V(156, 156)).Sprite(EquipmentAtlas, "icon_bench1");
        icon.Child("Text_Level").At(V(0.5f, 0), V(0.5f, 0), V(0, 4), V(200, 46)).Label(null, Small - 2, Ink, bold: true);
        Text(info, "Text_Name", V(0, 1), V(0, 1), V(240, -4), V(760, 72), null, Large, Ink, bold: true);
        Text(info, "Text_Disc", V(0, 1), V(0, 1), V(240, -82), V(760, 110), null, Small - 2, Muted);

        // A column from the lower left corner: 210 of picture and 236 of stats leave 14 between
        // them in the 460. A hidden stat row closes up, so the rows below it move up by 38.
        var down = info.Child("Down").At(V(0, 0), V(0, 0), Vector2.Zero, V(530, 236)).Column(2, align: TextAnchor.UpperLeft);
        down.Child("Header").At(V(0.5f), V(0.5f), Vector2.Zero, V(530, 44)).Label("ui_stats", Small - 2, Ink, TextAnchor.MiddleLeft, bold: true);
        // Makes a row for each key, numbered from 1. The caption is fixed by its key, while the
        // value starts without text; the two split the 530 into 220 and 310.
        for (var i = 0; i < StatKeys.Length; i++)
        {
            var row = down.Child("Row" + (i + 1)).At(V(0.5f), V(0.5f), Vector2.Zero, V(530, 36));
            row.Child("Name").At(V(0, 0.5f), V(0, 0.5f), Vector2.Zero, V(220, 36)).Label(StatKeys[i], Small - 6, Muted, TextAnchor.MiddleLeft);
            row.Child("Value").At(V(0, 0.5f), V(0, 0.5f), V(220, 0), V(310, 36)).Label(null, Small - 4, Ink, TextAnchor.MiddleLeft, bold: true);
        }

        // Several parts of this button share a place, and one of each set may show at a time:
        // Money or Diamond at the top left, and Power, Text_Des or Text_Research along the foot.
        // The blueprint starts with Money and Power.
        var upgrade = section.Child("Upgrade").At(V(1, 0), V(1, 0), Vector2.Zero, V(440, 150));
        PressButton(upgrade);
        panel[nameof(UIRoomPanel.facilityButtonRoot)] = upgrade;
        upgrade.Child("Money").At(V(0, 1), V(0, 1), V(30, -14), V(66, 66)).Sprite(Common, "icon_money");
        upgrade.Child("Diamond").At(V(0, 1), V(0, 1), V(30, -14), V(66, 66)).Sprite(Common, "icon_gem").Hidden();
        Text(upgrade, "Text_Cost", V(0, 1), V(0, 1), V(108, -10), V(310, 74), null, Large, White, bold: true);
        var power = upgrade.Child("Power").At(V(0, 0), V(0, 0), V(36, 12), V(370, 56));
        power.Child("Icon").At(V(0, 0.5f), V(0, 0.5f), Vector2.Zero, V(52, 52)).Sprite(Common, "icon_power");
        power.Child("Text_Number").At(V(0, 0.5f), V(0, 0.5f), V(66, 0), V(300, 56)).Label(null, Body, White, TextAnchor.MiddleLeft, bold: true);
        Text(upgrade, "Text_Des", V(0, 0), V(0, 0), V(36, 12), V(380, 56), "ui_no_power", Small - 6, White).Hidden();
        Text(upgrade, "Text_Research", V(0, 0), V(0, 0), V(36, 12), V(380, 56), "ui_research", Small - 6, White).Hidden();

        // Stands 12 above the buy button, which is 150 high, so it can be shown together with it.
        var needPower = section.Child("NeedPower").At(V(1, 0), V(1, 0), V(0, 162), V(440, 76)).Hidden();
        PressButton(needPower, "qy_btn06");
        IconLabel(needPower.Child("Row").Stretch(18), Common, "icon_power", "ui_need_power", Small - 4, White, icon: 48);
        panel[nameof(UIRoomPanel.needPowerButton)] = ButtonRef(needPower);

        // Takes exactly the buy button's rectangle, so one has to be hidden when the other shows.
        // Despite the field's name it is a plain pill without a button component, and the field
        // gets the node.
        var max = section.Child("Max").At(V(1, 0), V(1, 0), Vector2.Zero, V(440, 150)).Sprite(Common, "ui_pill", sliced: true).Hidden();
        max.Child("Text").Stretch().Label("ui_max_level", Large, Gold, bold: true);
        panel[nameof(UIRoomPanel.maxLevelButton)] = max;
    }

    /// <summary>Five items a row; the first is the template the panel copies for the room's further equipment.</summary>
    private static void EquipmentList(Node page, Fields panel)
    {
        // The view keeps its height while the content inside it grows downwards from the top: one
        // row needs 210, two need 210 + 18 + 210 = 438.
        var view = page.Child("List").At(V(0.5f), V(0.5f), Vector2.Zero, V(SectionWidth, ListHeight));
        var content = view.Child("Content").At(V(0.5f, 1), V(0.5f, 1), Vector2.Zero, V(SectionWidth, ListHeight));
        // Five cells and four gaps fill the section exactly: 5 x 180 + 4 x 25 = 1000. Any change
        // to the cell width, the gap or the count has to keep that sum.
        content.With(nameof(GridLayoutGroup), new Fields
        {
            [nameof(GridLayoutGroup.CellSize)] = V(180, 210),
            [nameof(GridLayoutGroup.Spacing)] = V(25, 18),
            [nameof(GridLayoutGroup.Constraint)] = GridConstraint.FixedColumnCount,
            [nameof(GridLayoutGroup.ConstraintCount)] = 5,
            [nameof(LayoutGroup.ChildAlignment)] = TextAnchor.UpperLeft,
        }).FitHeight();
        view.Scrolling(content);
        panel[nameof(UIRoomPanel.equipListRoot)] = content;

        // Copies begin in the state built here: the level badge shows, while the plus, the
        // top-level mark and the selection frame are hidden. The grid sets the item's place and
        // size.
        var item = content.Child("Item").At(V(0.5f), V(0.5f), Vector2.Zero, V(180, 210)).Sprite(Common, "ui_card", sliced: true, raycast: true).Press();
        item.Child("Icon").Centre(V(0, 16), V(140, 140)).Sprite(EquipmentAtlas, "icon_bench1");
        var level = item.Child("tabUpdate").At(V(0.5f, 0), V(0.5f, 0), V(0, 10), V(132, 44)).Sprite(Common, "ui_pill", sliced: true);
        level.Child("Lv").At(V(0, 0.5f), V(0, 0.5f), V(14, 0), V(56, 44)).Label("ui_level", Small - 10, Gold, TextAnchor.MiddleLeft, bold: true);
        level.Child("Text_level").At(V(1, 0.5f), V(1, 0.5f), V(-14, 0), V(62, 44)).Label(null, Small - 4, White, TextAnchor.MiddleRight, "1", bold: true);
        item.Child("tabAdd").At(V(1, 1), V(0.5f), V(-26, -26), V(58, 58)).Sprite(Common, "icon_plus").Hidden();
        var top = item.Child("tabMax").At(V(0.5f, 1), V(0.5f, 1), V(0, -6), V(140, 40)).Sprite(Common, "ui_pill", sliced: true).Hidden();
        top.Child("Text").Stretch().Label("ui_max", Small - 10, Gold, bold: true);
        // The negative margin lets the frame reach 6 past the item on each side, 192 x 222 around
        // 180 x 210, which still fits within the gaps of the grid.
        item.Child("Select").Stretch(-6).Sprite(Common, "ui_select", sliced: true).Hidden();
    }

    /// <summary>What the contract demands: one entry per equipment kind, with the level it asks for.</summary>
    private static void DemandPage(Node page, Fields panel)
    {
        Heading(page, "ui_demand_title", -60, Large);
        Text(page, "Hint", V(0.5f, 1), V(0.5f, 1), V(0, -150), V(960, 100), "ui_demand_hint", Small - 2, Muted, TextAnchor.MiddleCenter);
        // Four entries and three gaps take 4 x 220 + 3 x 30 = 970 of the 1000. Centring keeps the
        // rest in the middle when some entries are hidden.
        var list = page.Child("Demands").At(V(0.5f, 1), V(0.5f, 1), V(0, -280), V(SectionWidth, 320)).Row(30, TextAnchor.MiddleCenter);
        panel[nameof(UIRoomPanel.equipList)] = list;
        // The number of entries is fixed at four, named Need0 to Need3. Each carries its own
        // UIEquipItem with references to its icon and level text, so the panel needs only the list
        // node to reach them.
        for (var i = 0; i < 4; i++)
        {
            var entry = list.Child("Need" + i).At(V(0.5f), V(0.5f), Vector2.Zero, V(220, 320)).Sprite(Common, "ui_card", sliced: true);
            var icon = entry.Child("Icon").Centre(V(0, 50), V(160, 160)).Sprite(EquipmentAtlas, "icon_bench1");
            entry.Child("Caption").At(V(0.5f, 0), V(0.5f, 0), V(0, 78), V(210, 44)).Label("ui_demand_level", Small - 8, Muted);
            var target = entry.Child("Level").At(V(0.5f, 0), V(0.5f, 0), V(0, 16), V(200, 64)).Label(null, Large, Ink, text: "1", bold: true);
            entry.With(nameof(UIEquipItem), new Fields
            {
                [nameof(UIEquipItem.equipIcon)] = new Ref(icon, nameof(Image)),
                [nameof(UIEquipItem.targetLevelText)] = TextRef(target),
            });
        }
    }

    /// <summary>
    /// Builds one window for two states: a room that can be built, with its needs and the build
    /// button, and one under construction, with the time left and the finish button. The first
    /// state is visible in the blueprint.
    /// </summary>
    public static Node BuildRoomPanel()
    {
        var root = new Node(nameof(UIBuildRoomPanel)).Stretch();
        var panel = new Fields
        {
            [nameof(BasePanel.panelLayer)] = UILayer.Normal,
            [nameof(BasePanel.showOpenEffect)] = true,
            [nameof(BasePanel.openAnimType)] = UIAnimType.ScaleZeroToOne,
            [nameof(BasePanel.showFadeEffect)] = true,
        };
        root.With(nameof(UIBuildRoomPanel), panel);
        panel[nameof(UIBuildRoomPanel.mask)] = ShadeButton(root, "Mask", Shade);
        var window = Window(root, "AnimRoot", V(0, -40), V(900, 1180));
        panel[nameof(UIBuildRoomPanel.AnimRoot)] = window;
        panel[nameof(BasePanel.animNote)] = window;

        // No key, since the title depends on the room; the panel writes it through this reference.
        panel[nameof(UIBuildRoomPanel.text_Title)] = TextRef(Heading(window, null, -40));
        // The scale below turns 160 x 112 into 400 x 280. The pivot at the top makes it grow
        // downwards, from 150 to 430 below the window's top, just clear of the description at 450.
        var picture = window.Child("Picture").At(V(0.5f, 1), V(0.5f, 1), V(0, -150), V(160, 112)).Sprite(UIBuildRoomPanel.RoomBuildAtlas, "room_105");
        // Shown at its own size, which the picture doubles and a half.
        picture.Scale = new Vector3(2.5f, 2.5f, 1);
        panel[nameof(UIBuildRoomPanel.image_build)] = new Ref(picture, nameof(Image));
        panel[nameof(UIBuildRoomPanel.text_Desc)] = TextRef(Text(window, "Desc", V(0.5f, 1), V(0.5f, 1), V(0, -450), V(800, 120), null, Body, Muted,
            TextAnchor.MiddleCenter));

        // BuildInfo and TimeLeft share one rectangle, and so do Build and Finish. They have to be
        // switched in pairs, or two states lie on top of each other.
        var build = window.Child("BuildInfo").At(V(0.5f, 0), V(0.5f, 0), V(0, 230), V(760, 260));
        Fact(build, "Power", V(0, -10), "icon_power", Common, "ui_build_power", out var power);
        Fact(build, "Time", V(0, -130), "icon_clock", FollowUI, "ui_build_time", out var time);
        panel[nameof(UIBuildRoomPanel.text_needElectricity)] = TextRef(power);
        panel[nameof(UIBuildRoomPanel.text_needTime)] = TextRef(time);
        var buildButton = window.Child("Build").At(V(0.5f, 0), V(0.5f, 0), V(0, 60), V(600, 150));
        PressButton(buildButton);
        Text(buildButton, "Caption", V(0, 0.5f), V(0, 0.5f), V(40, 0), V(240, 100), "ui_build", Large, White, bold: true);
        buildButton.Child("Coin").At(V(0, 0.5f), V(0, 0.5f), V(290, 0), V(72, 72)).Sprite(Common, "icon_money");
        // The cost has no field of its own; it can be found only by its name below the build
        // button.
        Text(buildButton, "Text_Number", V(0, 0.5f), V(0, 0.5f), V(374, 0), V(210, 100), null, Large, White, bold: true);
        panel[nameof(UIBuildRoomPanel.btn_build)] = ButtonRef(buildButton);

        var left = window.Child("TimeLeft").At(V(0.5f, 0), V(0.5f, 0), V(0, 230), V(760, 260)).Hidden();
        Text(left, "Caption", V(0.5f, 1), V(0.5f, 1), V(0, -10), V(760, 60), "ui_time_left", Body, Muted, TextAnchor.MiddleCenter);
        left.Child("Icon").At(V(0.5f, 0), V(0.5f, 0), V(-230, 40), V(96, 96)).Sprite(FollowUI, "icon_clock");
        panel[nameof(UIBuildRoomPanel.updateTime_text)] = TextRef(Text(left, "Time", V(0.5f, 0), V(0.5f, 0), V(40, 30), V(440, 120), null,
            Huge + 16, Ink, TextAnchor.MiddleLeft, bold: true, text: "00:00:00"));

        // Its caption is 60 wider than the build button's, so the gem and the price start 50
        // further right and the price box is narrower, ending at the same 584 of 600.
        var finish = window.Child("Finish").At(V(0.5f, 0), V(0.5f, 0), V(0, 60), V(600, 150)).Hidden();
        PressButton(finish);
        Text(finish, "Caption", V(0, 0.5f), V(0, 0.5f), V(36, 0), V(300, 100), "ui_finish_now", Body, White, bold: true);
        finish.Child("Gem").At(V(0, 0.5f), V(0, 0.5f), V(340, 0), V(72, 72)).Sprite(Common, "icon_gem");
        panel[nameof(UIBuildRoomPanel.diamon_text)] = TextRef(Text(finish, "Price", V(0, 0.5f), V(0, 0.5f), V(424, 0), V(160, 100), null, Large, White,
            bold: true, text: "0"));
        panel[nameof(UIBuildRoomPanel.diamonBtn)] = ButtonRef(finish);
        return root;
    }

    /// <summary>
    /// A labelled figure of the build on its own strip: caption at the left, icon and value at the right. The parts are
    /// children of the group itself, so the value's parent is the group.
    /// </summary>
    private static void Fact(Node group, string name, Vector2 position, string sprite, string atlas, string key, out Node value)
    {
        // Only the strip hangs from its top edge; the other parts are placed by their middle. For
        // a strip at -130 that middle is -130 - 50 = -180, half of its 100 height lower. Since the
        // parts are not children of the strip, moving the strip alone would leave them behind.
        group.Child(name + "Row").At(V(0.5f, 1), V(0.5f, 1), position, V(760, 100)).Sprite(Common, "ui_field", sliced: true);
        var y = position.Y - 50;
        Text(group, name + "Caption", V(0, 1), V(0, 0.5f), V(30, y), V(420, 90), key, Body, Muted);
        group.Child(name + "Icon").At(V(1, 1), V(0.5f), V(-250, y), V(64, 64)).Sprite(atlas, sprite);
        // The value takes the bare name, without a suffix, and goes back to the caller, who stores
        // it in a panel field.
        value = Text(group, name, V(1, 1), V(1, 0.5f), V(-30, y), V(190, 90), null, Large, Ink, TextAnchor.MiddleRight, bold: true);
    }
}
