/*
 * Checks how an Animator keeps its state and time, and how AnimatorPose turns these into draw
 * matrices. Time moves either through the test host, whose frames last 1/64 s, or directly through
 * Advance. Make, Controller and Figure build the small models the tests share. The pose tests
 * follow a point through DrawMatrix and compare it with the plain transform, which a pose must
 * leave alone. xUnit builds a new instance for each test, so the host starts afresh and is
 * disposed afterwards.
 */
using Engine.Animation;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static Animator Make(string name = "role")
    {
        var e = new Entity(name);
        var a = e.AddComponent<Animator>();
        return a;
    }

    /// <summary>
    /// The default state is deliberately not the first in the list, so finding "Idle" shows that
    /// the name was followed and not the order. GetupHigh is the one state that does not loop,
    /// which lets a test see it finish.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        DefaultState = "Idle",
        States =
        [
            new AnimatorStateInfo { Name = "Walk", Length = 1f },
            new AnimatorStateInfo { Name = "Idle", Length = 2f },
            new AnimatorStateInfo { Name = "GetupHigh", Length = 3.7333f, Loop = false },
        ],
    };

    [Fact]
    public void Playing_the_current_state_continues_it_and_another_state_restarts()
    {
        var log = AnimatorCallLog.Install(host.Host);
        var a = Make();
        a.Play("Walk");
        host.RunFrames(32); // half a second
        a.Play("Walk");
        // 32 frames of 1/64 s make 0.5 s; a restart by the second Play would have put this back to
        // 0.
        Assert.Equal(0.5f, a.StateTime);
        a.Play("Idle");
        Assert.Equal(0f, a.StateTime);
        host.RunFrames(16);
        a.Play("Walk");
        Assert.Equal(0f, a.StateTime);
        // The log tells a repeated state (Continue) from a change of state (Play), and it holds
        // these four calls and no more for this entity.
        Assert.Equal(
            [AnimatorCallKind.Play, AnimatorCallKind.Continue, AnimatorCallKind.Play, AnimatorCallKind.Play],
            log.For("role").Select(c => c.Kind));
        Assert.Equal(["Walk", "Walk", "Idle", "Walk"], log.For("role").Select(c => c.State));
    }

    [Fact]
    public void Speed_and_the_time_scale_drive_the_state_time_and_a_one_shot_state_finishes()
    {
        var a = Make();
        a.Controller = Controller();
        // The controller is assigned after the component was added, so the entity is switched off
        // and on before the default state is expected.
        a.Entity.SetActive(false);
        a.Entity.SetActive(true);
        Assert.Equal("Idle", a.CurrentState);
        a.Play("GetupHigh", 2f);
        // One second of frames at speed 2 gives a state time of 2, still short of the clip's
        // 3.7333.
        host.RunFrames(64);
        Assert.Equal(2f, a.StateTime);
        Assert.False(a.IsFinished);
        host.Host.Time.TimeScale = 0.5f;
        // Two seconds at half time scale and speed 2 add another 2, so the state time reaches 4.
        // It runs on past the clip's length, while the normalized time stops at 1 instead of
        // showing 4 / 3.7333.
        host.RunFrames(128);
        Assert.Equal(4f, a.StateTime);
        Assert.True(a.IsFinished);
        Assert.Equal(1f, a.NormalizedTime);

        // A disabled animator holds its time.
        a.Enabled = false;
        host.RunFrames(10);
        Assert.Equal(4f, a.StateTime);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_leaves_the_current_one()
    {
        var log = AnimatorCallLog.Install(host.Host);
        var a = Make("door");
        a.Controller = new AnimatorController { States = [new AnimatorStateInfo { Name = "Open" }] };
        a.Play("Open");
        host.RunFrames(8);
        a.Play("Opne");
        // The misspelt name changes neither the state nor its time: 8 frames of 1/64 s are still
        // 0.125 s. The refused call is logged all the same, marked as rejected, and a warning
        // names the state.
        Assert.Equal("Open", a.CurrentState);
        Assert.Equal(0.125f, a.StateTime);
        Assert.Contains(host.Warnings, w => w.Contains("Opne", StringComparison.Ordinal));
        Assert.True(log.Calls[^1].Rejected);
    }

    /// <summary>
    /// The roll is in degrees about Z, so 90 lays the upright model on its side; the turn about Y
    /// stays 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData("Sleep1", 90f)]
    [InlineData("Dead", 90f)]
    [InlineData("Carried", 90f)]
    [InlineData("Idle", 0f)]
    [InlineData("Walk", 0f)]
    public void Poses_lie_down_for_sleep_and_stay_upright_otherwise(string state, float roll)
    {
        var pose = AnimatorPose.For(state, 0f, 0f);
        Assert.Equal(roll, pose.EulerDegrees.Z);
        Assert.Equal(0f, pose.EulerDegrees.Y);
    }

    /// <summary>
    /// The second value is the height of the bunk over the floor. It is added to the lift of the
    /// sleep pose, which the draw matrix test below measures as 0.25, so GetupHigh starts at about
    /// 1.87 and GetupLow at about 0.68.
    /// </summary>
    [Theory]
    [InlineData("GetupHigh", 1.62f)]
    [InlineData("GetupLow", 0.43f)]
    public void Getting_up_starts_lying_at_the_bunk_s_height_over_the_floor_and_ends_standing_on_it(string state, float bunk)
    {
        // The role stands on the floor below its bunk; the clip first shows it where it lay, as the sleep pose did.
        Assert.Equal(bunk + AnimatorPose.For("Sleep1", 0, 0).Offset.Y, AnimatorPose.For(state, 0, 0).Offset.Y, 4);
        Assert.Equal(90f, AnimatorPose.For(state, 0, 0).EulerDegrees.Z);
        // At the end the pose must be exactly the identity, or the figure would jump when the next
        // upright state takes over.
        Assert.Equal(AnimatorPose.Identity, AnimatorPose.For(state, 3, 1));
    }

    [Fact]
    public void Draw_matrices_pose_the_whole_model_about_the_animator_root()
    {
        var a = Make();
        a.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        var head = new Entity("head");
        head.Transform.SetParent(a.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.6f, 0);
        // No state has been played yet, so the draw matrix is the plain world matrix.
        Assert.Equal(head.Transform.LocalToWorldMatrix, AnimatorPose.DrawMatrix(head.Transform));

        a.Play("Sleep1");
        // Transforming the zero vector gives the place where the head's own origin is drawn.
        var lying = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(head.Transform));
        // Lying on its side: the head is level with the root (plus the lift) and 1.6 to one side of it.
        Assert.Equal(1.6f, MathF.Abs(lying.X - 3f), 4);
        Assert.Equal(0.25f, lying.Y, 4);
        Assert.Equal(0f, lying.Z, 4);
        // The pose lives in the draw matrix only; the transform still reports the standing head at
        // 1.6.
        Assert.Equal(head.Transform.Position, new System.Numerics.Vector3(3, 1.6f, 0));

        // The state is still Sleep1 here, so hiding the pose alone brings the plain matrix back.
        a.ShowPose = false;
        Assert.Equal(head.Transform.LocalToWorldMatrix, AnimatorPose.DrawMatrix(head.Transform));
    }

    [Fact]
    public void Walk_poses_bob_over_time_and_fill_parts_rise_to_their_level()
    {
        Assert.NotEqual(AnimatorPose.For("Walk", 0.1f, 0.1f).Offset.Y, AnimatorPose.For("Walk", 0.2f, 0.2f).Offset.Y);
        // A fill state does not move the model as a whole; it scales just the part named "Fill",
        // where level 2 of 3 gives a height of 2/3.
        Assert.Equal(AnimatorPose.Identity, AnimatorPose.For("fill2", 0, 0.5f));
        Assert.Equal(2f / 3f, AnimatorPose.Part("fill2_idle", "Fill", 0, 0).Scale.Y, 5);
        // A bucket's fill state fills over its length: halfway through "fill3" it is half full.
        Assert.Equal(0.5f, AnimatorPose.Part("fill3", "Fill", 0.5f, 0.5f).Scale.Y, 5);
        // An animator that has played nothing has the identity pose.
        Assert.Equal(AnimatorPose.Identity, AnimatorPose.Of(Make()));
    }

    /// <summary>
    /// Builds a root, an arm pivoting at (0.3, 1.4, 0) and a hand 0.6 below it, so the unposed hand
    /// is at (0.3, 0.8, 0). The hand's distance from the pivot is what makes a swing of the arm
    /// visible.
    /// </summary>
    private static (Animator Root, Transform Hand) Figure()
    {
        var a = Make();
        var arm = new Entity("ArmR");
        arm.Transform.SetParent(a.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new System.Numerics.Vector3(0.3f, 1.4f, 0);
        var hand = new Entity("Hand");
        hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new System.Numerics.Vector3(0, -0.6f, 0);
        return (a, hand.Transform);
    }

    [Theory]
    [InlineData("CarryMove", 0f, 0.3f)]
    [InlineData("PlantHighWork", 0f, 0.1f)]
    [InlineData("InRoomWork", 0f, 0.4f)]
    public void Limbs_swing_about_their_pivots_with_the_state(string state, float time, float minForward)
    {
        var (a, hand) = Figure();
        // Idle gives the height to compare with. Two decimals leave room for a slight sway around
        // 1.4 - 0.6 = 0.8.
        a.Play("Idle");
        var hanging = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(hand));
        Assert.Equal(0.8f, hanging.Y, 2);
        a.Play(state);
        // The rows pass 0, so the limbs must already be swung at the very start of the state.
        a.Advance(time);
        var posed = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(hand));
        // The hand comes forward (and up) from the shoulder; the arm keeps its length.
        Assert.True(posed.Z > minForward, $"{state}: hand at {posed}");
        Assert.True(posed.Y > hanging.Y, $"{state}: hand at {posed}");
        // Reading the hand's position after posing proves that the swing was not written back into
        // the transforms.
        Assert.True(System.Numerics.Vector3.Distance(hand.Position, new System.Numerics.Vector3(0.3f, 0.8f, 0)) < 1e-5f, "the pose reaches no transform");
    }

    [Fact]
    public void A_model_inside_a_posed_model_takes_both_poses()
    {
        var plane = Make("plane");
        var hatch = Make("hatch");
        // The hatch has its own animator and hangs under the plane's, so the leaf has to collect
        // the poses of two animators on its way up.
        hatch.Transform.SetParent(plane.Transform, worldPositionStays: false);
        var leaf = new Entity("Leaf");
        leaf.Transform.SetParent(hatch.Transform, worldPositionStays: false);
        leaf.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        hatch.Play("Close");
        plane.Play("downward");
        var high = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(leaf.Transform));
        Assert.True(high.Y > 10f, $"the hatch stays behind its landing plane at {high}");
        // After ten seconds both states have come to rest, and the leaf is back at its plain
        // offset from the plane.
        plane.Advance(10f);
        hatch.Advance(10f);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(leaf.Transform)));
        plane.Play("away");
        // A point away from the leaf's origin also lands on the plane's root, so "away" shrinks
        // the nested model to nothing along with the plane.
        Assert.Equal(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Transform(System.Numerics.Vector3.One, AnimatorPose.DrawMatrix(leaf.Transform)));
    }

    [Theory]
    [InlineData("Walk", "Close")]
    [InlineData("CarryMove", "Open")]
    [InlineData("Sleep1", "Close")]
    public void Draw_matrices_worked_out_together_match_those_worked_out_alone(string body, string hatchState)
    {
        // A walking figure on a plane, with an arm and a hand, a hatch with its own animator and a leaf under it.
        var plane = Make("plane");
        // The offset, turn and uneven scale make the order of multiplication matter, so a wrongly
        // composed matrix would not match by luck.
        plane.Transform.Position = new System.Numerics.Vector3(2, 1, -3);
        plane.Transform.EulerAngles = new System.Numerics.Vector3(0, 30, 0);
        var (figure, hand) = Figure();
        figure.Transform.SetParent(plane.Transform, worldPositionStays: false);
        figure.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 0.9f, 1.1f);
        var hatch = Make("hatch");
        hatch.Transform.SetParent(plane.Transform, worldPositionStays: false);
        var leaf = new Entity("Leaf");
        leaf.Transform.SetParent(hatch.Transform, worldPositionStays: false);
        leaf.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        plane.Play("downward");
        figure.Play(body);
        hatch.Play(hatchState);
        // A time partway into the states keeps the poses moving, where a finished one could be the
        // identity and hide a mistake.
        foreach (var a in new[] { plane, figure, hatch }) a.Advance(0.37f);

        // One dictionary is handed to every call, and children come before their parents, so later
        // calls can meet entries for transforms that were passed through earlier. Each result must
        // still equal the one worked out without a dictionary.
        var known = new Dictionary<Transform, (System.Numerics.Matrix4x4, Animator?)>();
        foreach (var t in new[] { hand, hand.Parent!, figure.Transform, leaf.Transform, hatch.Transform, plane.Transform })
        {
            var together = AnimatorPose.DrawMatrix(t, known);
            var alone = AnimatorPose.DrawMatrix(t);
            for (var i = 0; i < 4; i++)
                for (var j = 0; j < 4; j++)
                    Assert.Equal(alone[i, j], together[i, j], 4);
        }
    }
}
