/*
 * Tests how a CameraBrain copies a VirtualCamera's pose and orthographic size onto the real
 * camera. Make builds a rig and a main camera on separate entities, so the camera changes only
 * when the brain acts. One test calls ManualUpdate itself and checks that frames alone change
 * nothing; the other leaves the mode at its default and lets frames run, with RigMover shifting
 * the rig during LateUpdate.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.CameraRig;

public sealed class CameraBrainTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Moves the rig in its late update, as the camera controller does.</summary>
    private sealed class RigMover : Behaviour
    {
        public Vector3 Step;

        protected override void LateUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// The camera's entity keeps its default position at the origin, so any other position proves
    /// that the brain has copied the rig.
    /// </summary>
    private static (VirtualCamera Rig, CameraBrain Brain, Camera Camera) Make()
    {
        var rig = new Entity("MoveRoot");
        rig.Transform.Position = new Vector3(0, 20, -20);
        rig.Transform.EulerAngles = new Vector3(45, 30, 0);
        var v = rig.AddComponent<VirtualCamera>();
        v.OrthographicSize = 10;
        var main = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        return (v, brain, cam);
    }

    [Fact]
    public void In_manual_mode_the_camera_moves_only_when_asked()
    {
        var (rig, brain, cam) = Make();
        brain.UpdateMode = BrainUpdateMode.Manual;
        host.RunFrames(3);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        brain.ManualUpdate();
        Assert.Equal(rig.Transform.Position, cam.Transform.Position);
        Assert.True(cam.Orthographic);
        Assert.Equal(10f, cam.OrthographicSize);

        // Both position and size change here, and both must stay stale on the camera until the
        // next ManualUpdate.
        rig.Transform.Position += new Vector3(5, 0, 0);
        rig.OrthographicSize = 15;
        host.RunFrames(2);
        Assert.Equal(new Vector3(0, 20, -20), cam.Transform.Position);
        Assert.Equal(10f, cam.OrthographicSize);
        brain.ManualUpdate();
        Assert.Equal(new Vector3(5, 20, -20), cam.Transform.Position);
        Assert.Equal(15f, cam.OrthographicSize);

        // Viewport to world then follows the rig: position + right, up spans of 2 x size (x aspect across).
        var size = cam.OrthographicSize;
        // Viewport coordinates are measured from the centre at 0.5. With size 15 the view is 30
        // high, so 0.2 lies 9 units below the centre and 0.75 lies 7.5 x aspect to the right.
        var expected = rig.Transform.Position + rig.Transform.Right * (0.75f - 0.5f) * 2 * size * cam.Aspect +
                       rig.Transform.Up * (0.2f - 0.5f) * 2 * size;
        Assert.True(Vector3.Distance(expected, cam.ViewportToWorldPoint(new Vector3(0.75f, 0.2f, 0))) < 1e-3f);
    }

    [Fact]
    public void In_late_update_mode_a_rig_moved_in_a_late_update_shows_in_the_same_frame()
    {
        var (rig, _, cam) = Make();
        rig.Entity.AddComponent<RigMover>().Step = new Vector3(1, 0, 0);
        host.RunFrame();
        // After one frame the camera already has the rig's step of 1, so the brain must run after
        // the rig's LateUpdate; running earlier would leave x at 0.
        Assert.Equal(new Vector3(1, 20, -20), cam.Transform.Position);
        Assert.Equal(rig.Transform.Rotation, cam.Transform.Rotation);

        // A higher priority rig takes over; disabling it hands back.
        var other = new Entity("Other");
        other.Transform.Position = new Vector3(9, 9, 9);
        var v2 = other.AddComponent<VirtualCamera>();
        v2.Priority = 5;
        host.RunFrame();
        Assert.Equal(new Vector3(9, 9, 9), cam.Transform.Position);
        v2.Enabled = false;
        host.RunFrame();
        // The rig went on moving while the other one was in control: three frames at 1 each give x
        // = 3.
        Assert.Equal(new Vector3(3, 20, -20), cam.Transform.Position);
    }
}
