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
        Assert.Equal(0.5f, a.StateTime);
        a.Play("Idle");
        Assert.Equal(0f, a.StateTime);
        host.RunFrames(16);
        a.Play("Walk");
        Assert.Equal(0f, a.StateTime);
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
        a.Entity.SetActive(false);
        a.Entity.SetActive(true);
        Assert.Equal("Idle", a.CurrentState);
        a.Play("GetupHigh", 2f);
        host.RunFrames(64);
        Assert.Equal(2f, a.StateTime);
        Assert.False(a.IsFinished);
        host.Host.Time.TimeScale = 0.5f;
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
        Assert.Equal("Open", a.CurrentState);
        Assert.Equal(0.125f, a.StateTime);
        Assert.Contains(host.Warnings, w => w.Contains("Opne", StringComparison.Ordinal));
        Assert.True(log.Calls[^1].Rejected);
    }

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

    [Fact]
    public void Draw_matrices_pose_the_whole_model_about_the_animator_root()
    {
        var a = Make();
        a.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        var head = new Entity("head");
        head.Transform.SetParent(a.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.6f, 0);
        Assert.Equal(head.Transform.LocalToWorldMatrix, AnimatorPose.DrawMatrix(head.Transform));

        a.Play("Sleep1");
        var lying = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Zero, AnimatorPose.DrawMatrix(head.Transform));
        // Lying on its side: the head is level with the root (plus the lift) and 1.6 to one side of it.
        Assert.Equal(1.6f, MathF.Abs(lying.X - 3f), 4);
        Assert.Equal(0.25f, lying.Y, 4);
        Assert.Equal(0f, lying.Z, 4);
        Assert.Equal(head.Transform.Position, new System.Numerics.Vector3(3, 1.6f, 0));

        a.ShowPose = false;
        Assert.Equal(head.Transform.LocalToWorldMatrix, AnimatorPose.DrawMatrix(head.Transform));
    }

    [Fact]
    public void Walk_poses_bob_over_time_and_fill_levels_scale()
    {
        Assert.NotEqual(AnimatorPose.For("Walk", 0.1f, 0.1f).Offset.Y, AnimatorPose.For("Walk", 0.2f, 0.2f).Offset.Y);
        Assert.Equal(2f / 3f, AnimatorPose.For("fill2", 0, 0).Scale.Y, 5);
        Assert.Equal(AnimatorPose.Identity, AnimatorPose.Of(Make()));
    }
}
