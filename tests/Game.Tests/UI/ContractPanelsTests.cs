/*
 * Plays the contract screens through taps and checks the panels, the wallet and the contract
 * record after each step. A test first sets the record, the project level or the wallet, then
 * opens a panel by command or reaches it from the room panel, and steps the scene by Settle so
 * that opening and closing can finish before it looks the next panel up in Ui. ProjectRecord holds
 * the state that tests and panels share: the contract of each room and the projects on offer.
 * Rewarded videos go through a fake Android class that notes play requests, while the test itself
 * sends back the video's callbacks.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Native;
using Engine.UI;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Models;
using Game.UI;
using Game.World.Rooms;
using Game.World.View;
using Platform.Ads;
using Platform.Native;

namespace Game.Tests.UI;

/// <summary>
/// The contract screens on the shipped game scene, driven by taps. Studio one (room 104) has two of its four seats at
/// the start; the guide project 0 asks for two seats, costs 100 and pays 30 at its first level.
/// </summary>
public sealed class ContractPanelsTests : GamePanelScene
{
    private const int Studio = 104;
    private const int Guide = 0;

    /// <summary>
    /// Looks the entry up again at each use, so it follows a contract that was ended or signed
    /// anew. Studio must have an entry by then, so tests commit a contract before they read it.
    /// </summary>
    private static ProjectContractData Contract => ProjectRecord.ProjectContractDataDic[Studio];

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a node that was not found, or one
    /// without a Text component, ends the test with a null reference.
    /// </summary>
    private static string Text(Transform? node) => node!.Entity.GetComponent<Text>()!.Value;

    /// <summary>
    /// Inactive children are dropped before their data is read, because the list hides cards it
    /// does not fill instead of removing them. Single then fails both when no visible card holds
    /// the project and when two do.
    /// </summary>
    private static UIProjectItem Card(UIProjectList list, int projectId) =>
        list.CompanyListRoot!.Children.Where(c => c.Entity.ActiveSelf).Select(c => c.Entity.GetComponent<UIProjectItem>()!)
            .Single(c => c.movieDataTemp!.key == projectId.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The row is found by its name, which is the equipment id as text. It has to be tapped first:
    /// the button is shared by the rows and acts on the one selected.
    /// </summary>
    private void Buy(UIRoomPanel room, int equipId)
    {
        Tap(room.equipListRoot!.Find(equipId.ToString(CultureInfo.InvariantCulture))!);
        Tap(room.facilityButtonRoot!);
    }

    [Fact]
    public void The_guide_project_is_signed_once_the_seats_are_bought_and_the_camera_takes_in_the_signing_view()
    {
        // The first amount is money and the second gems. The money has to cover both seats bought
        // below; what is left over does not matter, since the test sets the balance again before
        // signing.
        Wallet(600, 50, 40);
        var room = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(Studio, 0));
        var sign = room.movieImportBtn!;
        // The guide would be content with two seats, yet the room's own button asks for all four.
        // A tap before that must open no list.
        Assert.Equal("Needs 4 seats", Text(sign.Transform.GetChild(0)));
        Tap(sign);
        Assert.Null(Ui.GetPanel<UIProjectList>());

        Buy(room, 1042);
        Buy(room, 1044);
        Assert.Equal((4, "Sign a contract"), (Seats(Studio), Text(sign.Transform.GetChild(0))));
        Tap(sign);
        Scene.Host.Step(Settle);
        var list = Ui.GetPanel<UIProjectList>()!;
        // Found by the fixed name the list gives this card, not by its project, so renaming the
        // card breaks this lookup.
        var guide = list.CompanyListRoot!.Find(UIProjectList.GuideCardName)!.Entity.GetComponent<UIProjectItem>()!;
        Assert.True(guide.btnAccRoot!.ActiveSelf);

        Tap(guide.btnAcc!);
        Scene.Host.Step(Settle);
        var detail = Ui.GetPanel<UIProjectDetail>()!;
        Assert.Equal(("100", "Earnings per 30 s: <color=#20B482>30</color>", "Runs for 1 h"),
            (detail.Text_Cost!.Value, detail.Text_Earning!.Value, detail.Text_Time!.Value));

        // One short of the price of 100. The refused tap must leave the room without a project,
        // which the system reports as -1.
        User.Money.Value = 99;
        Tap(detail.BaseInfo!.btnAcc!);
        Assert.Equal("Not enough money!", Tip);
        Assert.Equal(-1, Projects.GetRoomContractProjectId(Studio));
        // Gives the tip time to float away before the next tap; a tip is gone after about 0.55 s.
        Scene.Host.Step(0.6);

        // Exactly the price must be enough, and it leaves a balance of 0.
        User.Money.Value = 100;
        Tap(detail.BaseInfo.btnAcc!);
        Assert.Equal((Guide, 0L), (Projects.GetRoomContractProjectId(Studio), User.Money.Value));
        // Touch stays locked while the signing plays out. The step below spans that whole stretch,
        // after which the three panels are closed and the lock is released.
        Assert.True(Ui.IsTouchLocked);
        Scene.Host.Step(1.0 + Settle + 1.0);

        Assert.Null(Ui.GetPanel<UIProjectDetail>());
        Assert.Null(Ui.GetPanel<UIProjectList>());
        Assert.Null(Ui.GetPanel<UIRoomPanel>());
        Assert.False(Ui.IsTouchLocked);
        var camera = CameraController.Instance!.MoveRoot!;
        var view = RoomListController.Instance!.signCameraPos!.Position;
        var rig = camera.Transform;
        // The camera's forward ray runs through the signing view.
        var off = view - rig.Position;
        // Taking away the part of off that lies along Forward, a unit vector, leaves the sideways
        // miss, whatever the depth. With Forward (0, 0, 1), an off of (0, 0, 10) leaves 0 and
        // passes, while (0.5, 0, 10) leaves 0.5 and fails.
        Assert.True((off - Vector3.Dot(off, rig.Forward) * rig.Forward).Length() < 0.01f, $"the camera looks past the signing view by {off}");
        Assert.Equal(UIProjectDetail.SignViewSize, camera.OrthographicSize);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The studio starts with two seats, so project 0 can be accepted and project 5, which asks for
    /// three, is locked. The last row shows that a contract whose time has run out no longer counts
    /// as running.
    /// </summary>
    [Theory]
    // what the base holds, the project on the card; the display shown and its reason
    [InlineData("nothing", 0, "accept", "")]
    [InlineData("nothing", 5, "lock", "Needs 3 seats")]
    [InlineData("four contracts of work place 1 elsewhere", 0, "lock", "Too many films of this kind")]
    [InlineData("the project running elsewhere", 0, "doing", "")]
    [InlineData("the project run out here", 0, "accept", "")]
    public void A_list_card_shows_what_the_room_can_do_with_its_project(string setUp, int project, string display, string reason)
    {
        // "nothing" matches no case and leaves the record as the scene made it. A misspelt set-up
        // would do the same without any error, so the strings must match the rows above exactly.
        switch (setUp)
        {
            case "four contracts of work place 1 elsewhere":
                // The four contracts belong to project 1, not to project 0 on the card, so the
                // lock comes from the number of contracts at the work place and not from the
                // card's project being taken. The rest time of 100 keeps them running.
                foreach (var roomId in new[] { 105, 106, 107, 108 }) ProjectRecord.ProjectContractDataDic[roomId] = new ProjectContractData
                {
                    roomId = roomId, projectId = 1, workPlaceId = 1, restTime = new BindableProperty<int>(100),
                };
                break;
            case "the project running elsewhere":
                Projects.CommitContract(105, project);
                break;
            case "the project run out here":
                Projects.CommitContract(Studio, project);
                // The entry stays in the dictionary with no time left, which is different from a
                // room that has no contract.
                Contract.restTime.Value = 0;
                break;
        }
        // The offer has to be filled before the list opens, because opening with an empty offer
        // draws four projects.
        ProjectRecord.SignProjectDataList.Clear();
        ProjectRecord.SignProjectDataList.Add(project);
        var card = Card(Open<UIProjectList>(new OpenUIProjectListCmd(Studio)), project);

        // Collects each display that is active, so the comparison with a one-element list also
        // fails when two displays show at once or none does.
        var shown = new[] { ("accept", card.btnAccRoot!), ("doing", card.btnDoingRoot!), ("lock", card.btnLockRoot!) }.Where(d => d.Item2.ActiveSelf);
        Assert.Equal([display], shown.Select(d => d.Item1));
        if (display == "lock") Assert.Equal(reason, card.conditionText!.Value);
    }

    [Fact]
    public void The_terms_of_a_contract_of_an_hour_and_a_half_say_so()
    {
        Wallet(600, 50, 40);
        var detail = Open<UIProjectDetail>(new OpenUIProjectDetailCmd(Studio, 5));
        // The half hour must survive the formatting, whereas the guide's full hour reads "1 h"
        // without a decimal.
        Assert.Equal("Runs for 1.5 h", detail.Text_Time!.Value);
    }

    [Fact]
    public void A_project_at_its_last_level_shows_a_full_bar_in_any_culture()
    {
        // Kept so that the finally block can put it back; otherwise a failed assertion would leave
        // German formatting to code that runs later. In that culture a plain format would print a
        // decimal comma, "100,00".
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Projects.SetProjectData(Guide, 3);
            ProjectRecord.SignProjectDataList.Clear();
            ProjectRecord.SignProjectDataList.Add(Guide);
            var card = Card(Open<UIProjectList>(new OpenUIProjectListCmd(Studio)), Guide);
            Assert.Equal("100.00%", card.expPer!.Value);
            Assert.Equal(1f, card.expBar!.Size);
            // The stars are the children of levelRoot's parent, and the first child of each star
            // is the part that lights up.
            var stars = card.levelRoot!.Transform.Parent!.Children.ToList();
            Assert.Equal(3, stars.Count);
            Assert.All(stars, s => Assert.True(s.GetChild(0).Entity.ActiveSelf));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_list_shows_one_card_per_offered_project_drawing_an_offer_when_there_is_none()
    {
        ProjectRecord.SignProjectDataList.Clear();
        var list = Open<UIProjectList>(new OpenUIProjectListCmd(Studio));
        var offer = ProjectRecord.SignProjectDataList;
        // The empty offer was filled by opening the list. The comparison after it also checks
        // order: the cards must stand as the offer lists them.
        Assert.Equal(4, offer.Count);
        Assert.Equal(offer.Select(id => id.ToString(CultureInfo.InvariantCulture)), ActiveCards(list));

        // A shorter offer hides the cards it no longer fills, so a project no longer offered cannot be opened.
        offer.RemoveRange(2, 2);
        // Changing the offer does not redraw the cards by itself, so the refresh is called by
        // hand. Of four cards the first two stay.
        list.RefreshList();
        Assert.Equal(offer.Select(id => id.ToString(CultureInfo.InvariantCulture)), ActiveCards(list));
    }

    /// <summary>
    /// Keys of the visible cards in child order. The query is lazy and reads the cards when it is
    /// enumerated, so call it after the change under test.
    /// </summary>
    private static IEnumerable<string> ActiveCards(UIProjectList list) =>
        list.CompanyListRoot!.Children.Where(c => c.Entity.ActiveSelf).Select(c => c.Entity.GetComponent<UIProjectItem>()!.movieDataTemp!.key);

    [Fact]
    public void During_the_cooldown_the_refresh_plays_a_video_and_only_a_paid_one_draws_a_new_offer()
    {
        var android = new VideoSide();
        // Registered ahead of Init, so that calls to the Android side already reach the fake
        // class.
        NativeBridge.Register(VQNative_Android.EngineClass, android);
        AdsManager.Init();
        // Any time left on the cooldown makes the refresh button ask for a video first.
        ProjectRecord.ListRefreshCooldown.Value = 100;
        ProjectRecord.SignProjectDataList.Clear();
        // A single project makes a redraw visible, as a drawn offer has four.
        ProjectRecord.SignProjectDataList.Add(Guide);
        var list = Open<UIProjectList>(new OpenUIProjectListCmd(Studio));
        Assert.True(list.TimeBtnRoot!.ActiveSelf);

        Tap(list.RefreshBtn!);
        Assert.Equal(["play RefreshMovieList"], android.Calls);
        // Start and stop without a reward: the video was broken off, so the one card must remain.
        Answer(VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP);
        Assert.Single(ActiveCards(list));

        Tap(list.RefreshBtn!);
        Answer(VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_REWARD,
            VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP);
        Assert.Equal(4, ActiveCards(list).Count());

        // A video that ends after the list closed still draws the offer it paid for.
        ProjectRecord.SignProjectDataList.RemoveRange(1, 3);
        Tap(list.RefreshBtn!);
        // The list closes between the play request and its answer, so the result is read from the
        // record and not from cards.
        Tap(list.CloseBtn!);
        Scene.Host.Step(Settle);
        Answer(VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_REWARD,
            VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP);
        Assert.Equal(4, ProjectRecord.SignProjectDataList.Count);
    }

    /// <summary>
    /// Sends one callback per action, in the order given; a reward has to come before the stop. For
    /// an action 7 the message is "0#$#7#$#7". The effect has landed when the method returns, so
    /// callers check it without stepping the scene.
    /// </summary>
    private static void Answer(params int[] actions)
    {
        foreach (var action in actions) VQNative.Instance.Native_Callback($"0#$#{action}#$#{action}");
    }

    [Fact]
    public void A_running_contract_is_ended_for_50_gems_and_only_with_50_gems_at_the_tap()
    {
        Projects.CommitContract(Studio, Guide);
        Wallet(600, 60, 40);
        var room = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(Studio, 0));
        Tap(room.projectItem!.btnAcc!);
        Scene.Host.Step(Settle);
        var end = Ui.GetPanel<UIProjectDisContract>()!;
        Assert.True(end.CostText!.ActiveSelf);
        Assert.False(end.FreeText!.ActiveSelf);

        // Lowered after the panel opened with 60 gems, so the check must read the balance at the
        // tap and not one remembered from opening.
        User.Gem.Value = 49;
        Tap(end.unContractBtn!);
        Assert.Equal("Not enough gems!", Tip);
        Assert.Equal((Guide, 49L), (Projects.GetRoomContractProjectId(Studio), User.Gem.Value));
        Scene.Host.Step(0.6);

        // The exact price is accepted and leaves 0 gems; ending the contract closes the room panel
        // along with this one.
        User.Gem.Value = 50;
        Tap(end.unContractBtn!);
        Scene.Host.Step(Settle);
        Assert.Equal((-1, 0L), (Projects.GetRoomContractProjectId(Studio), User.Gem.Value));
        Assert.Null(Ui.GetPanel<UIProjectDisContract>());
        Assert.Null(Ui.GetPanel<UIRoomPanel>());
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("time up while open")]
    [InlineData("last level")]
    public void A_contract_whose_time_is_up_or_whose_project_is_at_its_top_ends_for_free(string why)
    {
        Projects.CommitContract(Studio, Guide);
        // At level 3 the ending is free from the moment the panel opens. In the other case two
        // seconds are left, so the panel has to switch to free while it is on show.
        if (why == "last level") Projects.SetProjectData(Guide, 3);
        else Contract.restTime.Value = 2;
        Wallet(600, 7, 40);
        var end = Open<UIProjectDisContract>(new OpenUIProjectDisContractCmd(Studio, Guide));
        Assert.Equal(why == "last level", end.FreeText!.ActiveSelf);
        if (why != "last level")
        {
            // Runs past the two seconds left; the clock must stop at zero and the price must give
            // way to the free text.
            Scene.Host.Step(2.5);
            Assert.Equal("00:00:00", end.restTime!.Value);
            Assert.True(end.FreeText.ActiveSelf);
            Assert.False(end.Cost!.ActiveSelf);
        }

        Tap(end.unContractBtn!);
        // Seven gems are below the price of 50, so an unchanged balance shows that nothing was
        // charged.
        Assert.Equal((-1, 7L), (Projects.GetRoomContractProjectId(Studio), User.Gem.Value));
    }

    [Fact]
    public void A_run_out_contract_is_renewed_for_its_price_or_let_go_for_another_film()
    {
        Projects.CommitContract(Studio, Guide);
        Contract.restTime.Value = 0;
        Wallet(99, 50, 40);
        var renew = Open<UIProjectReContract>(new OpenUIProjectReContractCmd(Studio));
        Assert.Equal(("Earnings now: <color=#20B482>30/30s</color>", "Next level: 39/30s", "100"),
            (renew.text_earning!.Value, renew.text_nextEarning!.Value, renew.CostNum!.Value));

        Tap(renew.BaseInfo!.btnAcc!);
        Assert.Equal("Not enough money!", Tip);
        // The refused renewal must not restart the clock.
        Assert.Equal(0, Contract.restTime.Value);
        Scene.Host.Step(0.6);

        User.Money.Value = 100;
        Tap(renew.BaseInfo.btnAcc!);
        Scene.Host.Step(Settle);
        // Renewal takes 100 and sets the rest time back to the hire time in row "1" of the level
        // table. The equality is exact, so it holds while the settling step takes nothing off the
        // clock.
        Assert.Equal((0L, ProjectLevelTemplateData.Instance!.Tem("1")!.HireTime), (User.Money.Value, Contract.restTime.Value));
        Assert.Null(Ui.GetPanel<UIProjectReContract>());

        Contract.restTime.Value = 0;
        renew = Open<UIProjectReContract>(new OpenUIProjectReContractCmd(Studio));
        // In spite of its name, this button lets the project go: the room is free at once, and the
        // list opens for the same room after the settling step.
        Tap(renew.AdsBtn!);
        Assert.Equal(-1, Projects.GetRoomContractProjectId(Studio));
        Scene.Host.Step(Settle);
        Assert.Equal(Studio, Ui.GetPanel<UIProjectList>()!.curRoomId);
    }

    [Fact]
    public void Renewal_at_the_last_earning_names_no_next_level()
    {
        Projects.CommitContract(Studio, Guide);
        // Level 3 is the last one, so there is no further earning to quote.
        Projects.SetProjectData(Guide, 3);
        var renew = Open<UIProjectReContract>(new OpenUIProjectReContractCmd(Studio));
        Assert.Equal("Top level reached", renew.text_nextEarning!.Value);
    }

    [Fact]
    public void The_level_up_result_raises_the_levels_once_and_asks_for_the_level_effect_when_accepted()
    {
        Projects.CommitContract(Studio, Guide);
        var gameLevel = User.GameLevel.Value;
        var effects = new List<GameLevelUpEffectEvent>();
        Game.RegisterEvent<GameLevelUpEffectEvent>(effects.Add);

        var result = Open<UIProjectUpgrade>(new OpenUIProjectUpgradeCmd(Studio, Guide));
        // The command comes a second time while the result is open. The levels must rise by one in
        // total, not by one per command.
        Game.SendCommand(new OpenUIProjectUpgradeCmd(Studio, Guide));
        Assert.Equal((1, gameLevel + 1), (Projects.GetProjectCurLevel(Guide), User.GameLevel.Value));
        Assert.Equal(("+30", "Welcome to the Dunes"), (result.priceText!.Value, result.nameText!.Value));
        Scene.Host.Step(2);
        Assert.True(result.projectItem!.levelRoot!.Transform.Parent!.GetChild(0).GetChild(0).Entity.ActiveSelf);
        // The star has lit up by now, but the effect event must wait until the player accepts.
        Assert.Empty(effects);

        Tap(result.projectItem.btnAcc!);
        Scene.Host.Step(Settle);
        Assert.Null(Ui.GetPanel<UIProjectUpgrade>());
        Assert.Null(Assert.Single(effects).FlyTrans);
    }

    /// <summary>The Android side as far as rewarded videos go: always one ready, every play request noted.</summary>
    private sealed class VideoSide : INativeClass
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The action code is the first argument. Calls that return a string are answered before
        /// the play check: "1" for the readiness question and empty text for any other action. A
        /// play request is noted with its last argument, as in "play RefreshMovieList".
        /// </summary>
        public object? CallStatic(string method, object?[] args)
        {
            var action = (int)args[0]!;
            if (method == VQNative_Android.MethodRetString) return action == VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY ? "1" : "";
            if (action == VQNativeAction.ACTION_VOID_REWARDEDVIDEO_PLAY) Calls.Add("play " + args[^1]);
            return null;
        }
    }
}
