/*
 * Tests the helper methods on roles: arrival at a target, placing and turning, animation, and the
 * prop held in the hand, along with the defaults of a new record. Each test but the last creates a
 * ProbeRole in the small world of the base class and checks the role's transform, its FsmData or
 * the recorded animator calls after the helpers have run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.World.Roles;

namespace Game.Tests.World.Roles;

public sealed class RoleExtensionMethodsTests : RoleWorld
{
    /// <summary>
    /// The offsets fix the limit between two values: 0.006 in both x and z is about 0.0085 on the
    /// ground and counts as arrived, while 0.011 does not. Heights of -2 and 5 change nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 0f, true)]
    [InlineData(0.02f, 0f, 0f, false)]
    [InlineData(0.006f, 5f, 0.006f, true)]
    [InlineData(0f, 0f, -0.011f, false)]
    public void Arriving_is_measured_in_x_and_z_only(float dx, float dy, float dz, bool arrived)
    {
        var role = Create<ProbeRole>();
        role.Transform.Position = new Vector3(3, 1, 4);
        role.SetTargetPos(new Vector3(3 + dx, 1 + dy, 4 + dz));
        Assert.Equal(arrived, role.IsArriveTargetPos());
    }

    [Fact]
    public void A_target_from_a_transform_brings_its_facing_and_one_from_a_position_keeps_the_facing()
    {
        var role = Create<ProbeRole>();
        var mark = new Entity("mark").Transform;
        mark.Position = new Vector3(1, 0, 2);
        // A yaw of 90 degrees turns +z into +x, hence UnitX below.
        mark.EulerAngles = new Vector3(0, 90, 0);

        role.SetTargetPos(mark);
        // The second call replaces the position alone, so TargetForward still holds the facing
        // taken from the mark.
        role.SetTargetPos(new Vector3(5, 0, 5));

        Assert.Equal(new Vector3(5, 0, 5), role.GetTargetPos());
        Assert.True(Vector3.Distance(Vector3.UnitX, role.FsmData.TargetForward) < 1e-5f);
    }

    [Fact]
    public void Placing_at_a_transform_takes_its_rotation_and_moving_to_one_keeps_the_role_s()
    {
        var role = Create<ProbeRole>();
        var seat = new Entity("seat").Transform;
        seat.Position = new Vector3(2, 1, 3);
        seat.EulerAngles = new Vector3(0, 180, 0);
        var bed = new Entity("bed").Transform;
        bed.Position = new Vector3(-1, 0, 0);
        bed.EulerAngles = new Vector3(0, 90, 0);

        role.InitRolePos(seat);
        // The bed is turned by 90 degrees and the seat by 180, so a rotation taken over from the
        // bed would show in the last check.
        role.SetRolePos(bed);

        Assert.Equal(bed.Position, role.Transform.Position);
        Assert.True(Vector3.Distance(seat.Forward, role.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Playing_the_current_animation_goes_on_and_only_its_speed_changes()
    {
        var log = AnimatorCallLog.Install(Host.Host);
        var role = Create<ProbeRole>();

        role.PlayAnim(RoleAnimName.CarryIdle, 1f);
        Host.RunFrames(3);
        // The same name again is logged as Continue. No frame follows this call, so a restart
        // would leave StateTime at 0.
        role.PlayAnim(RoleAnimName.CarryIdle, 0.5f);

        var plays = log.Calls.Where(c => c.Kind != AnimatorCallKind.Speed).Select(c => (c.Kind, c.State)).ToList();
        Assert.Equal([(AnimatorCallKind.Play, "CarryIdle"), (AnimatorCallKind.Continue, "CarryIdle")], plays);
        Assert.True(role.anim!.StateTime > 0);
        Assert.Equal(0.5f, role.anim.Speed);
    }

    [Fact]
    public void A_prop_goes_into_the_hand_and_a_new_one_replaces_it()
    {
        var role = Create<ProbeRole>();
        var hand = role.GetRoleHoldPos();
        Assert.Equal("Point001", hand!.Entity.Name);

        role.CreatProduct("Entities/Scene1/Product/box");
        var first = role.FsmData.Product!;
        role.CreatProduct("Entities/Scene1/Product/box");
        // A frame has to pass before the replaced prop is gone. The variable still holds the old
        // object, which compares equal to null once it is destroyed.
        Host.RunFrame();

        Assert.Same(hand, role.FsmData.Product!.Transform.Parent);
        Assert.True(first == null);
        role.DestroyProduct();
        // The second call finds an empty hand and must pass without throwing.
        role.DestroyProduct();
        Assert.Null(role.FsmData.Product);
    }

    [Fact]
    public void A_prop_that_does_not_exist_leaves_the_hand_empty()
    {
        var role = Create<ProbeRole>();
        role.CreatProduct("Entities/Scene1/Product/box");
        // The box is given up even though its replacement cannot be loaded, so Product ends as
        // null and not as the old box.
        role.CreatProduct("Entities/Scene1/Product/nothing");
        Assert.Null(role.FsmData.Product);
        Assert.Contains("Entities/Scene1/Product/nothing.blueprint", Host.Errors);
    }

    [Fact]
    public void A_new_record_has_an_empty_path_and_a_mood_of_55()
    {
        var data = new StaffData();
        Assert.Empty(data.Path.Corners);
        Assert.Equal(55f, data.MoodValue);
        Assert.Null(data.QueueObj);
        Assert.Equal(RoleBehaviorTarget.None, data.BehaviorTarget);
    }
}
