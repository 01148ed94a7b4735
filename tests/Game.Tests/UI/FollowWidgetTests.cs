/*
 * Checks the widgets that follow world objects on the screen: role bubbles, progress bars,
 * construction countdowns and level demands. A test sends a record as an event, and UIFollowPanel,
 * which the constructor opens beforehand so that it can receive them, keeps the widget under the
 * role's uid, the followed transform or the room number. Bubbles and bars return to a pool when
 * they are recycled or lose their object, and are reused from there. Countdowns and demands are
 * destroyed at their end and make the rooms redraw. Positions, fills and scales are updated as
 * frames run, so tests step scene.Host before they read them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Events;
using Game.UI;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.UI;

public sealed class FollowWidgetTests : IDisposable
{
    private readonly InterfaceScene scene = new();
    private readonly UIFollowPanel panel;

    public FollowWidgetTests()
    {
        var ui = Quorravendel.Interface.GetSystem<UISystem>();
        panel = ui.Open<UIFollowPanel>()!;
        scene.Host.RunFrame();
    }

    public void Dispose() => scene.Dispose();

    private static void Send<T>(T e) => Quorravendel.Interface.SendEvent(e);

    /// <summary>
    /// The uid is the key under which the panel keeps the bubble, so two roles in one test need
    /// different ones. FollowIcon names the sprite that the bubble's face must show.
    /// </summary>
    private static BubbleRole Role(int uid, Vector3 at)
    {
        var role = new Entity("Role" + uid).AddComponent<BubbleRole>();
        role.RoleData = new StaffData { Uid = uid, FollowIcon = "sy_bg12" };
        role.Transform.Position = at;
        return role;
    }

    private static CreatRoleStateFollowUIData Bubble(AbstractFsmRole role, float seconds = 5) =>
        new() { Role = role, Offset = new Vector3(0, 3, 0), SumTime = seconds };

    [Fact]
    public void A_bubble_sits_where_its_role_shows_and_lasts_its_time_and_a_second_one_meanwhile_is_ignored()
    {
        var role = Role(1, new Vector3(4, 0, 2));
        Send(Bubble(role));
        var bubble = panel.RoleFollows[1];
        // Asks for 60 seconds, which must not prolong the running bubble: it still ends after its
        // first 5.
        Send(Bubble(role, 60));
        Assert.Single(panel.RoleFollows);
        Assert.Same(bubble, panel.RoleFollows[1]);

        scene.Host.RunFrame();
        // World object and widget live in different spaces, so both are turned into screen points
        // before they are compared.
        var expected = scene.WorldCamera.WorldToScreenPoint(role.Transform.Position + new Vector3(0, 3, 0));
        var shown = RectTransformUtility.WorldToScreenPoint((RectTransform)bubble.Transform, bubble.Transform.Position);
        Assert.Equal(expected.X, shown.X, 0.01f);
        Assert.Equal(expected.Y, shown.Y, 0.01f);
        Assert.Equal("sy_bg12", bubble.face!.spriteName);

        // Still there at 4.9 s and gone at 5.1 s, which brackets the 5 seconds asked for.
        scene.Host.Step(4.9);
        Assert.True(bubble.IsInit);
        scene.Host.Step(0.2);
        Assert.False(bubble.IsInit);
        Assert.False(bubble.Entity.ActiveSelf);
        Assert.Empty(panel.RoleFollows);
        Assert.Equal([bubble], panel.RoleFollowPool);
    }

    [Fact]
    public void Recycled_bubbles_are_taken_again_first_in_first_out()
    {
        var a = Role(1, Vector3.Zero);
        var b = Role(2, Vector3.Zero);
        Send(Bubble(a));
        Send(Bubble(b));
        var (first, second) = (panel.RoleFollows[1], panel.RoleFollows[2]);
        Send(new RecycleRoleStateFollowData { Uid = 1 });
        Send(new RecycleRoleStateFollowData { Uid = 2 });
        // No bubble has uid 3, so this must neither fail nor add anything to the pool.
        Send(new RecycleRoleStateFollowData { Uid = 3 });
        Assert.Equal([first, second], panel.RoleFollowPool);

        Send(Bubble(Role(3, Vector3.Zero)));
        Send(Bubble(Role(4, Vector3.Zero)));
        Assert.Same(first, panel.RoleFollows[3]);
        Assert.Same(second, panel.RoleFollows[4]);
        // Two children for four bubbles: the later two were served from the pool and nothing new
        // was made.
        Assert.Equal(2, panel.Transform.ChildCount);
    }

    [Fact]
    public void Widgets_whose_object_is_destroyed_go_back_to_their_pool_the_next_frame()
    {
        var role = Role(7, Vector3.Zero);
        var carried = new Entity("Carried").Transform;
        Send(Bubble(role, 60));
        Send(new CreatProgressFollowUIData { Obj = carried, SumTime = 10, ProgressFollowName = "sy_jdt03" });
        EngineObject.Destroy(role.Entity);
        EngineObject.Destroy(carried.Entity);
        // No recycle record is sent here; the panel has to notice the lost objects by itself while
        // these frames run.
        scene.Host.RunFrames(2);
        Assert.Empty(panel.RoleFollows);
        Assert.Empty(panel.ProgressFollows);
        Assert.Single(panel.RoleFollowPool);
        Assert.Single(panel.ProgressPool);
        Assert.False(panel.RoleFollowPool[0].Entity.ActiveSelf);
    }

    [Fact]
    public void A_bar_fills_as_its_time_runs_never_past_full_and_a_second_bar_for_its_object_replaces_it()
    {
        var obj = new Entity("Digger").Transform;
        Send(new CreatProgressFollowUIData { Obj = obj, SumTime = 2, IconName = "sy_bg14", ProgressFollowName = "sy_jdt02" });
        var bar = panel.ProgressFollows[obj];
        Assert.True(bar.icon!.Entity.ActiveSelf);
        Assert.Equal("sy_jdt02", bar.progress!.spriteName);
        scene.Host.Step(1);
        Assert.InRange(bar.Fill, 0.45f, 0.55f);
        // Four of two seconds have passed, a ratio of 2, which must be held at 1.
        scene.Host.Step(3);
        Assert.Equal(1f, bar.Fill);

        // A total time of 0 must count as full and not spoil the division. The record names no
        // icon, so the reused bar must also hide the one it showed before.
        Send(new CreatProgressFollowUIData { Obj = obj, SumTime = 0, ProgressFollowName = "sy_jdt03" });
        Assert.Single(panel.ProgressFollows);
        Assert.Same(bar, panel.ProgressFollows[obj]);
        Assert.False(bar.icon.Entity.ActiveSelf);
        scene.Host.RunFrame();
        Assert.Equal(1f, bar.Fill);

        Send(new RecycleProgressFollowUIData { Obj = obj });
        Assert.Empty(panel.ProgressFollows);
        Assert.Equal([bar], panel.ProgressPool);
    }

    [Fact]
    public void A_widget_scales_with_the_zoom_once_it_has_moved_by_more_than_a_tenth()
    {
        var obj = new Entity("Thing").Transform;
        Send(new CreatProgressFollowUIData { Obj = obj, SumTime = 100, ProgressFollowName = "sy_jdt03" });
        var bar = panel.ProgressFollows[obj];
        var inner = bar.followRoot!;
        var offset = inner.AnchoredPosition;
        Assert.Equal(Vector3.One, inner.LocalScale);

        // The scale is 20 divided by the camera size: 1 at the start, 2 at size 10. The offset
        // grows with it, so the widget keeps its distance to the object as the zoom changes.
        scene.WorldCamera.OrthographicSize = 10;
        scene.Host.RunFrame();
        Assert.Equal(new Vector3(2), inner.LocalScale);
        Assert.Equal(offset * 2, inner.AnchoredPosition);
        // A change of 0.05 is within the tolerance of a tenth, so the scale stays at 2 instead of
        // becoming 20 / 10.05. The step to 10.2 below goes beyond it and is applied.
        scene.WorldCamera.OrthographicSize = 10.05f;
        scene.Host.RunFrame();
        Assert.Equal(new Vector3(2), inner.LocalScale);
        scene.WorldCamera.OrthographicSize = 10.2f;
        scene.Host.RunFrame();
        Assert.Equal(20f / 10.2f, inner.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void A_bubble_that_has_popped_in_keeps_the_size_of_the_zoom()
    {
        scene.WorldCamera.OrthographicSize = 10;
        Send(Bubble(Role(1, Vector3.Zero), 60));
        var bubble = panel.RoleFollows[1];
        // What the player sees is the bubble's look against the panel's own scale.
        float Drawn() => bubble.bg!.Transform.LossyScale.X / panel.Transform.LossyScale.X;

        scene.Host.Step(RoleStateFollowUI.PopSeconds / 2);
        // Half way through the pop the size may be anywhere on its curve; the upper bound leaves
        // room to swing past the final 2.
        Assert.InRange(Drawn(), 0.2f, 2.4f);
        scene.Host.Step(RoleStateFollowUI.PopSeconds);
        Assert.Equal(2f, Drawn(), 1e-4f);
        scene.WorldCamera.OrthographicSize = 8;
        scene.Host.RunFrame();
        // 20 / 8 = 2.5: once it has popped in, the bubble must go on following the zoom.
        Assert.Equal(2.5f, Drawn(), 1e-4f);

        // Taken again from the pool, it pops in to the zoom of the moment, not to the size it first had.
        Send(new RecycleRoleStateFollowData { Uid = 1 });
        // The zoom changes while the bubble lies in the pool. At size 20 the drawn scale must end
        // at 1, not at the earlier 2 or 2.5.
        scene.WorldCamera.OrthographicSize = 20;
        Send(Bubble(Role(2, Vector3.Zero), 60));
        Assert.Same(bubble, panel.RoleFollows[2]);
        scene.Host.Step(RoleStateFollowUI.PopSeconds * 2);
        Assert.Equal(1f, Drawn(), 1e-4f);
    }

    [Fact]
    public void A_record_without_data_is_logged_and_ignored()
    {
        Send(new CreatRoleStateFollowUIData());
        Send(new CreatProgressFollowUIData());
        Assert.Empty(panel.RoleFollows);
        // One logged error for each of the two empty records; the event handler must return before
        // it touches a role or an object that is null.
        Assert.Equal(2, scene.Host.Errors.Count(e => e.StartsWith("传递的UI数据为空", StringComparison.Ordinal)));
    }

    /// <summary>Room 105 and 106 in a registry, as the game scene has them; they count their redraws.</summary>
    private static (CountingRoom Build, CountingRoom Locked) Rooms()
    {
        var registry = new Entity("RoomList");
        // Kept inactive while the rooms get their keys and their parent, so that
        // RoomListController starts up when both are already in place. Activating it earlier would
        // let it look for rooms that are not there yet.
        registry.SetActive(false);
        var build = new Entity("Room105").AddComponent<CountingRoom>();
        build.curRoomKey = 105;
        build.Transform.SetParent(registry.Transform);
        build.Transform.Position = new Vector3(-6, 0, 0);
        var locked = new Entity("Room106").AddComponent<CountingRoom>();
        locked.curRoomKey = 106;
        locked.Transform.SetParent(registry.Transform);
        registry.AddComponent<RoomListController>();
        registry.SetActive(true);
        return (build, locked);
    }

    [Fact]
    public void A_construction_countdown_shows_the_time_left_and_ends_by_redrawing_the_rooms()
    {
        // The table's build time is the whole of the bar. With 3600 of 7200 seconds left, the bar
        // stands at 0.5 and the clock at one hour.
        RoomTemplateData.Instance!.Tem("105")!.UnlockTime = 7200;
        var rooms = Quorravendel.Interface.GetSystem<RoomSystem>();
        // Building must come first, because it creates the room data whose unlockTime is set
        // below.
        rooms.BuildRoom(105);
        var (room, _) = Rooms();
        rooms.GetRoomData(105)!.unlockTime.Value = 3600;
        Send(new CreatBuildFollowUIData { RoomId = 105, Offset = new Vector3(0, 5, 0) });
        // Sent twice on purpose: the room must still have one countdown.
        Send(new CreatBuildFollowUIData { RoomId = 105, Offset = new Vector3(0, 5, 0) });
        var widget = panel.BuildFollows[105];
        Assert.Single(panel.BuildFollows);
        Assert.Same(room.Transform, widget.FollowObject);
        Assert.Equal("01:00:00", widget.time!.Value);
        Assert.Equal(0.5f, widget.progress!.Size);

        // Starting up may already have called Init, so the count is compared with this value and
        // not with zero.
        var inits = room.Inits;
        // Takes off the whole time left. The redraw does not happen inside this call but follows
        // within the next 0.15 s of frames.
        rooms.UpdateRoomBuilding(3600);
        Assert.Equal(inits, room.Inits);
        scene.Host.Step(0.15);
        Assert.Equal(inits + 1, room.Inits);
        Assert.True(widget == null);
        Assert.Equal(G.RoomState.Unlock, rooms.GetRoomState(105));
    }

    [Fact]
    public void A_room_whose_table_gives_no_build_time_shows_a_full_bar_rather_than_dividing_by_zero()
    {
        RoomTemplateData.Instance!.Tem("105")!.UnlockTime = 0;
        var rooms = Quorravendel.Interface.GetSystem<RoomSystem>();
        rooms.BuildRoom(105);
        Rooms();
        // Time is left although the table gives no total, so the ratio would be 30 / 0; the text
        // still counts down from 30 seconds.
        rooms.GetRoomData(105)!.unlockTime.Value = 30;
        Send(new CreatBuildFollowUIData { RoomId = 105 });
        var widget = panel.BuildFollows[105];
        Assert.Equal(("00:00:30", 1f), (widget.time!.Value, widget.progress!.Size));
    }

    [Fact]
    public void A_level_demand_shows_level_of_target_hides_with_the_dome_and_ends_when_the_level_is_reached()
    {
        RoomTemplateData.Instance!.Tem("106")!.UnlockRoomLevel = 5;
        var user = Quorravendel.Interface.GetModel<Game.Core.Models.UserModel>()!;
        user.GameLevel.Value = 3;
        var (build, room) = Rooms();
        Quorravendel.Interface.GetSystem<RoomSystem>().BuildRoom(105);
        // A countdown stands beside the demand, to show that the hide event below affects the
        // demand alone.
        Send(new CreatBuildFollowUIData { RoomId = 105 });
        Send(new CreatBuildDemandFollowUIData { RoomId = 106, Offset = new Vector3(0, 5, 0) });
        var demand = panel.BuildDemandFollows[106];
        Assert.Equal(("5", "3/5"), (demand.target!.Value, demand.targetPer!.Value));
        // Level 3 of the 5 needed gives 0.6.
        Assert.Equal(0.6f, demand.progress!.Size, 1e-6f);

        Send(new EnableUIFollowPanel { isShow = false });
        Assert.False(demand.Entity.ActiveSelf);
        Assert.True(panel.BuildFollows[105].Entity.ActiveSelf);
        // Every redraw of the lock sends the record again: the one bar stays, hidden while the dome shows.
        Send(new CreatBuildDemandFollowUIData { RoomId = 106, Offset = new Vector3(0, 5, 0) });
        // The search takes in inactive objects, since a second, hidden bar would otherwise go
        // unnoticed.
        Assert.Same(demand, Assert.Single(panel.GetComponentsInChildren<UIFollowBuildDemandPanel>(includeInactive: true)));
        Assert.False(demand.Entity.ActiveSelf);
        Send(new EnableUIFollowPanel { isShow = true });
        Assert.True(demand.Entity.ActiveSelf);

        var inits = room.Inits;
        // Reaching the level exactly is enough. The demand is then destroyed and its room redrawn
        // once, within the same short delay as a finished countdown.
        user.GameLevel.Value = 5;
        scene.Host.Step(0.15);
        Assert.Equal(inits + 1, room.Inits);
        Assert.True(demand == null);
        Assert.True(build != null);
    }

    /// <summary>
    /// AbstractFsmRole is abstract, so the tests need a concrete type to add as a component; it
    /// adds nothing of its own.
    /// </summary>
    public sealed class BubbleRole : AbstractFsmRole;

    public sealed class CountingRoom : BaseRoomController
    {
        public int Inits { get; private set; }

        /// <summary>
        /// Does not call the base method, so a redraw is counted and nothing of the room is drawn.
        /// </summary>
        public override void Init() => Inits++;
    }
}
