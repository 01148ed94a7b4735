/*
 * Walks roles with body colliders through automatic doors, toilet cabins, head changes and
 * climbing spots, and checks what each volume does to its animator or to the role. A volume reacts
 * to roles whose layer is in its canTrigger mask. Each one stands at the origin and roles wait at
 * Outside; Walk moves a role and runs one frame so that the overlap is noticed. Ordinary doors
 * count who is inside, while a cabin counts visits that end with OpenDoor and not with the role's
 * leaving.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Tests.World.Roles;
using Game.World.Roles;
using Game.World.Triggers;

namespace Game.Tests.World.Triggers;

/// <summary>The scene's trigger volumes, worked by roles with colliders walking through them in real frames.</summary>
public sealed class SceneTriggerTests : RoleWorld
{
    /// <summary>
    /// Far beyond the volumes, which reach 1 unit from the origin in x and z.
    /// </summary>
    private static readonly Vector3 Outside = new(10, 0, 10);

    private static int WorkerLayer => LayerMask.NameToLayer("Worker");

    /// <summary>
    /// canTrigger is a bit mask, so the layer number has to be shifted into its bit.
    /// </summary>
    private static int WorkerMask => 1 << WorkerLayer;

    /// <summary>A role with a body collider on the "Worker" layer (or another), standing outside every volume.</summary>
    private static ProbeRole Walker(int? layer = null)
    {
        var role = Create<ProbeRole>();
        role.Entity.Layer = layer ?? WorkerLayer;
        var body = role.Entity.AddComponent<BoxCollider>();
        // Half the height of 1.7, so the body stands on the ground from y 0 to 1.7, inside the
        // volume's 0 to 2.
        body.Center = new Vector3(0, 0.85f, 0);
        body.Size = new Vector3(0.5f, 1.7f, 0.4f);
        role.Transform.Position = Outside;
        return role;
    }

    /// <summary>A 2 x 2 x 2 volume standing at the origin with a component of type <typeparamref name="T"/>.</summary>
    private static T Volume<T>() where T : Behaviour
    {
        var e = new Entity("Volume");
        var box = e.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        return e.AddComponent<T>();
    }

    private static Animator DoorAnimator()
    {
        var animator = new Entity("Door").AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            DefaultState = "Close",
            States = [new AnimatorStateInfo { Name = "Open", Loop = false }, new AnimatorStateInfo { Name = "Close", Loop = false }],
        };
        return animator;
    }

    private T Door<T>() where T : AutoDoor
    {
        var door = Volume<T>();
        door.animator = DoorAnimator();
        door.canTrigger = WorkerMask;
        // Gives the door a frame of its own before any role enters.
        Host.RunFrame();
        return door;
    }

    private void Walk(AbstractRole role, Vector3 to)
    {
        // The role jumps to the place without crossing the space between, so a volume on the way
        // would not be touched.
        role.Transform.Position = to;
        Host.RunFrame();
    }

    [Fact]
    public void A_door_opens_for_the_first_stays_open_while_anyone_is_inside_and_closes_a_second_after_the_last()
    {
        var door = Door<AutoDoor>();
        var a = Walker();
        var b = Walker();

        Walk(a, Vector3.Zero);
        Assert.Equal("Open", door.animator!.CurrentState);
        // With a body 0.5 wide, this role covers x from 0.25 to 0.75 and is fully inside.
        Walk(b, new Vector3(0.5f, 0, 0));
        Walk(a, Outside);
        // Longer than the closing second, so it is the second role that holds the door open.
        Host.Step(2);
        Assert.Equal("Open", door.animator.CurrentState);
        Assert.Equal(1, door.StayNum);

        Walk(b, Outside);
        Host.Step(0.5);
        Assert.Equal("Open", door.animator.CurrentState);
        // A new entrant within the second keeps it open; its own leaving starts the second again.
        Walk(a, Vector3.Zero);
        Host.Step(1);
        Assert.Equal("Open", door.animator.CurrentState);
        Walk(a, Outside);
        // Walk has itself run a frame since the role left, so this wait ends just short of the
        // full second and the next one goes past it.
        Host.Step(1 - 2 * TestSupport.TestHost.DefaultStep);
        Assert.Equal("Open", door.animator.CurrentState);
        Host.Step(2 * TestSupport.TestHost.DefaultStep);
        Assert.Equal("Close", door.animator.CurrentState);
        Assert.Equal(0, door.StayNum);
    }

    [Fact]
    public void A_role_on_another_layer_works_no_trigger()
    {
        // All three volumes stand at the same place, so one walk tests them together.
        var door = Door<AutoDoor>();
        var cabin = Door<ToiletAutoDoor>();
        var fix = Volume<ClimbingFix>();
        fix.canTrigger = WorkerMask;
        fix.climbingFixTransforms = [new Entity("P").Transform];
        var other = Walker(layer: 0);

        Walk(other, Vector3.Zero);

        Assert.Equal("Close", door.animator!.CurrentState);
        Assert.Equal(0, door.StayNum);
        Assert.Equal(0, cabin.StayNum);
        Assert.Null(other.FsmData.Door);
        Assert.Null(other.FsmData.ClimbingFixTransforms);
    }

    [Fact]
    public void A_cabin_door_closes_behind_its_user_and_opens_only_when_the_visit_ends()
    {
        var cabin = Door<ToiletAutoDoor>();
        // The animator starts in "Close", so the door is opened by hand first; otherwise the check
        // after the entry would prove nothing.
        cabin.animator!.Play("Open");
        var user = Walker();

        Walk(user, Vector3.Zero);
        Assert.Same(cabin, user.FsmData.Door);
        Assert.Equal("Close", cabin.animator.CurrentState);
        // Leaving starts no closing or opening here: the visit lasts until OpenDoor is called.
        Walk(user, Outside);
        Host.Step(2);
        Assert.Equal("Close", cabin.animator.CurrentState);

        cabin.OpenDoor();
        Assert.Equal("Open", cabin.animator.CurrentState);
        Assert.Equal(0, cabin.StayNum);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_second_role_in_a_cabin_is_reported_and_the_door_waits_for_both_visits()
    {
        var cabin = Door<ToiletAutoDoor>();
        var first = Walker();
        var second = Walker();

        Walk(first, Vector3.Zero);
        Walk(second, new Vector3(0.3f, 0, 0));

        Assert.Equal([ToiletAutoDoor.WrongCountMessage + "2"], Host.Errors);
        Assert.Same(cabin, second.FsmData.Door);
        // Two visits are counted, so the first call takes the count to 1 and the door stays shut;
        // the second takes it to 0 and opens it.
        cabin.OpenDoor();
        Assert.Equal("Close", cabin.animator!.CurrentState);
        cabin.OpenDoor();
        Assert.Equal("Open", cabin.animator.CurrentState);
    }

    /// <summary>
    /// With isNotOut set, a pass swaps the parts but leaves IsOutRoom false; without it, the first
    /// pass sets the flag and the second clears it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Passing_a_head_change_swaps_head_and_helmet_and_twice_restores_the_look(bool isNotOut, bool outsideAfterOnePass)
    {
        var change = Volume<ChangeHead>();
        change.canTrigger = WorkerMask;
        change.isNotOut = isNotOut;
        var role = Walker();
        var head = Part(role, "head");
        var helmet = Part(role, "helmet");
        helmet.SetActive(false);

        Walk(role, Vector3.Zero);
        Assert.False(head.ActiveSelf);
        Assert.True(helmet.ActiveSelf);
        Assert.Equal(outsideAfterOnePass, role.FsmData.IsOutRoom);

        // The swap belongs to entering. If leaving swapped as well, this would be three changes in
        // all and the head would end up hidden.
        Walk(role, Outside);
        Walk(role, Vector3.Zero);
        Assert.True(head.ActiveSelf);
        Assert.False(helmet.ActiveSelf);
        Assert.False(role.FsmData.IsOutRoom);
    }

    [Fact]
    public void A_head_fix_always_gives_the_indoor_look_back()
    {
        var fix = Volume<FixHead>();
        fix.canTrigger = WorkerMask;
        var role = Walker();
        // Head hidden and IsOutRoom true is the outdoor look. The fix sets the indoor state
        // outright, where a head change would swap whatever it finds.
        Part(role, "head").SetActive(false);
        role.FsmData.IsOutRoom = true;

        Walk(role, Vector3.Zero);

        Assert.True(Part(role, "head").ActiveSelf);
        Assert.False(Part(role, "helmet").ActiveSelf);
        Assert.False(role.FsmData.IsOutRoom);
    }

    [Fact]
    public void A_climbing_spot_hands_its_points_only_to_a_role_dressed_for_it_that_holds_none()
    {
        var spot = Volume<ClimbingFix>();
        spot.canTrigger = WorkerMask;
        spot.hasHelmet = true;
        spot.climbingDirection = ClimbingDirection.Front;
        spot.climbingFixTransforms = [new Entity("Foot").Transform, new Entity("Top").Transform];
        var suited = Walker();
        var bare = Walker();
        // Three roles cover the conditions: one with its helmet showing gets the points, one with
        // it hidden does not, and one already holding points keeps both those and its direction.
        Part(bare, "helmet").SetActive(false);
        var climbing = Walker();
        Transform[] earlier = [new Entity("Earlier").Transform];
        climbing.FsmData.ClimbingFixTransforms = earlier;
        climbing.FsmData.ClimbingDirection = ClimbingDirection.Left;

        Walk(suited, Vector3.Zero);
        Walk(bare, Vector3.Zero);
        Walk(climbing, Vector3.Zero);

        Assert.Same(spot.climbingFixTransforms, suited.FsmData.ClimbingFixTransforms);
        Assert.Equal(ClimbingDirection.Front, suited.FsmData.ClimbingDirection);
        Assert.Null(bare.FsmData.ClimbingFixTransforms);
        Assert.Same(earlier, climbing.FsmData.ClimbingFixTransforms);
        Assert.Equal(ClimbingDirection.Left, climbing.FsmData.ClimbingDirection);
    }

    /// <summary>
    /// Finds hidden parts too, which the checks on a switched-off helmet rely on; a name the role
    /// does not have throws.
    /// </summary>
    private static Entity Part(AbstractRole role, string name) => role.Transform.FindDeep(name)!.Entity;
}
