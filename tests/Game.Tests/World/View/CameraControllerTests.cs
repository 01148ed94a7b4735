/*
 * Checks how the camera controller pans, zooms, glides and toggles the dome, using the game module
 * under a test host and a hand-driven input device. The constructor builds the scene and runs one
 * frame, so a test begins with a controller that is already running. A test then either queues
 * touches or mouse state and runs a frame, or calls the controller and steps the time. Results are
 * read from the rig, the camera and the recorded panel events. Rig and camera are asserted
 * separately, because the brain starts in manual mode and the two can differ.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Devices;
using Engine.Events;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Events;
using Game.Core.Utils;
using Game.UI;
using Game.World.View;
using TestSupport;

namespace Game.Tests.World.View;

/// <summary>The camera controller on a small rig of its own: a main camera with a brain, the rig and the dome.</summary>
public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// At 45 degrees the distance along the ground equals the height: from 20 up, the view's centre
    /// lands 20 ahead of the rig, which keeps the expected positions below in round numbers.
    /// </summary>
    private const float Pitch = 45f;
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);
    private readonly ManualInputDevice input = new();
    private readonly Camera camera;
    private readonly VirtualCamera rig;
    private readonly Entity dome;
    private readonly CameraController controller;
    /// <summary>
    /// Receives isShow from each EnableUIFollowPanel event, in order. False arrives as the dome
    /// appears, true as it goes.
    /// </summary>
    private readonly List<bool> followShown = [];

    /// <summary>
    /// xUnit constructs the class anew for each test case, so changed limits and sizes do not carry
    /// over. The scene is wired and the event listener registered before the closing RunFrame, so
    /// an event sent during that first frame would be recorded too.
    /// </summary>
    public CameraControllerTests()
    {
        Input.SetDevice(host.Host, input);
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        cam.AddComponent<CameraBrain>();
        rig = new Entity("CameraRig").AddComponent<VirtualCamera>();
        Place(new Vector3(0, 20, -20));
        dome = new Entity("Dome");
        dome.AddComponent<MeshRenderer>();
        dome.SetActive(false);
        controller = new Entity("CameraController").AddComponent<CameraController>();
        controller.XRange = new Vector2(-10, 10);
        controller.YRange = new Vector2(-30, 10);
        controller.MoveRoot = rig;
        controller.dome = dome;
        controller.domeMat = dome.GetComponent<MeshRenderer>();
        Quorravendel.Interface.RegisterEvent<EnableUIFollowPanel>(e => followShown.Add(e.isShow));
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets rig and camera to the same pose, since no frame runs here to bring the camera along.
    /// The positive turn about X tips the view down: forward becomes (0, -0.707, 0.707).
    /// </summary>
    private void Place(Vector3 at)
    {
        rig.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathF.PI / 180));
        camera.Transform.SetPositionAndRotation(rig.Transform.Position, rig.Transform.Rotation);
    }

    /// <summary>
    /// Two moved touches 100 pixels apart with opposite deltas: closing gives +5 to the left one
    /// and -5 to the right one, opening the reverse. The positions are the same for both kinds, so
    /// only the deltas tell the direction.
    /// </summary>
    private static Touch[] Pinch(bool closing)
    {
        var d = closing ? 5f : -5f;
        return [new Touch(100, new Vector2(200, 400), new Vector2(d, 0), TouchPhase.Moved), new Touch(101, new Vector2(300, 400), new Vector2(-d, 0), TouchPhase.Moved)];
    }

    /// <summary>
    /// The touches must be queued before the frame that reads them. Closing fingers make the
    /// orthographic size grow, opening ones make it shrink.
    /// </summary>
    private void PinchFrame(bool closing)
    {
        input.SetTouchesForNextFrame(Pinch(closing));
        host.RunFrame();
    }

    /// <summary>
    /// Writes both sizes, as setting only the rig's would leave the camera at its old value until
    /// something copies it.
    /// </summary>
    private void SetSize(float size)
    {
        rig.OrthographicSize = size;
        camera.OrthographicSize = size;
    }

    /// <summary>
    /// Reads the state left by the constructor's frame; nothing in the set-up asks for Manual. The
    /// move directions are level unit vectors even though the rig looks down at 45 degrees.
    /// </summary>
    [Fact]
    public void At_start_the_size_is_the_default_the_brain_waits_for_the_controller_and_the_move_range_is_the_start_range()
    {
        Assert.Equal(10f, rig.OrthographicSize);
        Assert.Equal(BrainUpdateMode.Manual, camera.GetComponent<CameraBrain>()!.UpdateMode);
        Assert.Equal(Vector3.UnitZ, controller.MoveForward, new Vector3Tolerance(1e-5f));
        Assert.Equal(Vector3.UnitX, controller.MoveRight, new Vector3Tolerance(1e-5f));
        var r = controller.CurrentMoveRange;
        Assert.Equal(-10f, r.xMin, 1e-4f);
        Assert.Equal(10f, r.xMax, 1e-4f);
        Assert.Equal(-30f, r.yMin, 1e-4f);
        Assert.Equal(10f, r.yMax, 1e-4f);
    }

    /// <summary>
    /// Compares the controller's AABB with one worked out independently, by following the four
    /// corners of the view down to y = 0. The rectangle's y axis holds world z.
    /// </summary>
    [Fact]
    public void The_footprint_is_the_view_volume_cut_by_the_ground()
    {
        controller.ReSetCurrentAABB();

        // The same corners from the numerics library's orthographic projection, inverted, and the rig's own axes.
        var t = camera.Transform;
        var size = camera.OrthographicSize;
        // Inverting the projection turns a corner back into camera-space x and y: (1, 1) becomes
        // (size x aspect, size). The Z that comes back is not used, as each corner slides along
        // forward to the ground anyway.
        Assert.True(Matrix4x4.Invert(Matrix4x4.CreateOrthographic(2 * size * camera.Aspect, 2 * size, 0.1f, 200f), out var unproject));
        // Starting from the opposite extremes lets the first corner replace all four values.
        var (xMin, xMax, zMin, zMax) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var ndc in new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0) })
        {
            var local = Vector3.Transform(ndc, unproject);
            var world = t.Position + local.X * t.Right + local.Y * t.Up;
            // Slides the point along forward until its height is zero. This needs a tilted view,
            // as a level one would have a forward Y of zero to divide by.
            var ground = world - t.Forward * (world.Y / t.Forward.Y);
            (xMin, xMax, zMin, zMax) = (MathF.Min(xMin, ground.X), MathF.Max(xMax, ground.X), MathF.Min(zMin, ground.Z), MathF.Max(zMax, ground.Z));
        }

        var a = controller.CurrentAABB;
        Assert.Equal(xMin, a.xMin, 1e-3f);
        Assert.Equal(xMax, a.xMax, 1e-3f);
        Assert.Equal(zMin, a.yMin, 1e-3f);
        Assert.Equal(zMax, a.yMax, 1e-3f);
        // Looking down at 45 degrees from (0, 20, -20) the view's centre meets the ground at the origin.
        Assert.Equal(Vector2.Zero, a.center, new Vector2Tolerance(1e-4f));
        // At a tilt of 45 degrees the half height of 10 stretches on the ground to 10 / sin 45 =
        // 14.14.
        Assert.Equal(10f * MathF.Sqrt(2), a.yMax - a.center.Y, 1e-3f);
    }

    /// <summary>
    /// A step depends on the size it starts from: at 30 it is 4.05 in either direction, at 12 it is
    /// 0.3. The last row starts at the upper limit and has to be held there.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 34.05f)]
    [InlineData(30f, false, 25.95f)]
    [InlineData(12f, true, 12.3f)]
    [InlineData(100f, true, 100f)]
    public void A_pinch_step_gains_the_extra_step_past_its_start_size(float from, bool closing, float expected)
    {
        controller.CameraSize = new Vector2(12, 100);
        SetSize(from);

        PinchFrame(closing);

        Assert.Equal(expected, rig.OrthographicSize, 1e-4f);
        Assert.Equal(expected, camera.OrthographicSize, 1e-4f);
    }

    /// <summary>
    /// CameraSize is left alone here. Forty steps of even 0.3 add up to 12, more than the 8 between
    /// the limits, so both ends are reached.
    /// </summary>
    [Fact]
    public void With_the_construction_values_the_size_stays_within_12_and_20_and_the_dome_never_shows()
    {
        for (var i = 0; i < 40; i++) PinchFrame(closing: true);
        Assert.Equal(20f, rig.OrthographicSize);
        for (var i = 0; i < 40; i++) PinchFrame(closing: false);
        Assert.Equal(12f, rig.OrthographicSize);
        Assert.False(dome.ActiveSelf);
        Assert.Empty(followShown);
    }

    /// <summary>
    /// In both frames one finger moves right by 5; the other first rests, then moves right as well.
    /// The size stays at 10, which is below the lower limit of 12, so a frame without a pinch does
    /// not clamp it either.
    /// </summary>
    [Fact]
    public void Fingers_that_do_not_both_close_or_both_open_do_not_zoom()
    {
        var still = Pinch(closing: true);
        still[1] = still[1] with { DeltaPosition = Vector2.Zero };
        input.SetTouchesForNextFrame(still);
        host.RunFrame();
        input.SetTouchesForNextFrame(still[0], still[1] with { DeltaPosition = new Vector2(5, 0) });
        host.RunFrame();

        Assert.Equal(10f, rig.OrthographicSize);
    }

    /// <summary>
    /// Alpha follows (size - 28) / 2, where 28 is domeDisplaySize less domeDisplayRange: 29 gives
    /// 0.5 and 29.5 gives 0.75. At exactly 28 the dome is active with alpha 0; below that it is
    /// inactive, which the list records as null.
    /// </summary>
    [Fact]
    public void The_dome_fades_in_below_its_size_shows_at_its_threshold_and_hides_below_it_telling_the_widgets_once_per_change()
    {
        controller.domeDisplaySize = 30;
        controller.domeDisplayRange = 2;
        var mat = controller.domeMat!;
        var alphas = new List<float?>();

        // A size range of one value puts every pinch step exactly there.
        foreach (var size in new[] { 29f, 28f, 41f, 29.5f, 27f, 26f })
        {
            controller.CameraSize = new Vector2(size, size);
            PinchFrame(closing: true);
            alphas.Add(dome.ActiveSelf ? mat.Material.Color.A : null);
        }

        // 41 lies more than 10 past the dome's size: the colour stays as 28 left it.
        Assert.Equal([0.5f, 0f, 0f, 0.75f, null, null], alphas);
        Assert.Equal(0.91f, mat.Material.Color.R, 1e-6f);
        // Six sizes give two events: false when 29 first shows the dome, true when 27 hides it.
        // The other sizes change nothing and stay silent.
        Assert.Equal([false, true], followShown);
    }

    /// <summary>
    /// The first frame with the button down only begins the drag. The 10 pixels of the second frame
    /// then give 0.6 x 0.015625 x 10 x 0.4 x 10 = 0.375 units.
    /// </summary>
    [Fact]
    public void A_drag_on_open_ground_pans_the_view_and_stops_at_the_range_edges()
    {
        var start = rig.Transform.Position;
        input.MousePosition = new Vector2(270, 480);
        input.LeftButton = true;
        host.RunFrame();
        Assert.True(controller.IsDrag);
        input.MousePosition = new Vector2(280, 480);
        host.RunFrame();

        // 10 pixels right: the rig moves left by 0.6 of dt x 10 x speed x size.
        var expected = start.X - 0.6f * (1f / 64f) * 10f * 0.4f * 10f;
        Assert.Equal(expected, rig.Transform.Position.X, 1e-4f);
        Assert.Equal(start.Z, rig.Transform.Position.Z, 1e-4f);
        Assert.Equal(rig.Transform.Position, camera.Transform.Position);

        // Sixty large moves push the rig left and forward until both limits hold, x at XRange.X
        // and z at YRange.Y, while the height has to stay untouched.
        for (var i = 0; i < 60; i++)
        {
            input.MousePosition += new Vector2(400, -400);
            host.RunFrame();
        }
        Assert.Equal(-10f, rig.Transform.Position.X, 1e-4f);
        Assert.Equal(10f, rig.Transform.Position.Z, 1e-4f);
        Assert.Equal(start.Y, rig.Transform.Position.Y);

        input.LeftButton = false;
        host.RunFrame();
        Assert.False(controller.IsDrag);
    }

    /// <summary>
    /// The collider lies under the pressed point, so the press belongs to the room and IsDrag stays
    /// false. Panning comes from the Drag event handed to the trigger instead: a Delta.Y of -10
    /// moves the rig forward by 0.375.
    /// </summary>
    [Fact]
    public void A_press_on_a_clickable_scene_object_does_not_drag_the_view_but_its_drag_entry_pans_it()
    {
        var room = new Entity("Room");
        room.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 60);
        var trigger = room.AddComponent<PointerTrigger>();
        var clicks = 0;
        GameUtil.AddSceneClickEvent(trigger, _ => clicks++);
        var start = rig.Transform.Position;

        input.MousePosition = new Vector2(270, 480);
        input.LeftButton = true;
        host.RunFrame();
        Assert.False(controller.IsDrag);
        Assert.Equal(start, rig.Transform.Position);

        trigger.OnPointerEvent(EventTriggerType.Drag, new PointerEventData { Dragging = true, Delta = new Vector2(0, -10) });
        // A click that ends a drag carries Dragging = true and must not reach the callback.
        trigger.OnPointerEvent(EventTriggerType.PointerClick, new PointerEventData { Dragging = true });

        Assert.Equal(start.Z + 0.6f * (1f / 64f) * 10f * 0.4f * 10f, rig.Transform.Position.Z, 1e-4f);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The mouse button stays down throughout, so the two touches alone end the drag. The lower
    /// limit is put below 10 so that the step of 0.3 shows unclamped as 10.3.
    /// </summary>
    [Fact]
    public void A_second_finger_ends_the_drag_and_the_pinch_takes_over()
    {
        controller.CameraSize = new Vector2(8, 30);
        input.MousePosition = new Vector2(270, 480);
        input.LeftButton = true;
        host.RunFrame();
        Assert.True(controller.IsDrag);

        input.SetTouchesForNextFrame(Pinch(closing: true));
        host.RunFrame();

        Assert.False(controller.IsDrag);
        Assert.Equal(10.3f, rig.OrthographicSize, 1e-5f);
    }

    [Fact]
    public void Zooming_out_narrows_the_range_and_an_empty_range_pins_the_rig_to_the_middle_of_the_start_range()
    {
        // Placed off centre, so that being pinned to the middle can be told from not moving at
        // all.
        Place(new Vector3(8, 20, -20));
        SetSize(10);

        // Half a width of 10 x aspect more on each side than the start range of 20 can give: x is pinned to 0.
        controller.CameraSize = new Vector2(30, 30);
        PinchFrame(closing: true);

        // Half the view is now 30 x 0.5625 = 16.875 wide, against 10 + 5.625 = 15.625 from the
        // middle to the outer edge. That leaves limits of 1.25 and -1.25, which have crossed.
        var r = controller.CurrentMoveRange;
        Assert.True(r.xMin >= r.xMax);
        Assert.Equal(0f, rig.Transform.Position.X);
        Assert.Equal(camera.Transform.Position, rig.Transform.Position);
    }

    /// <summary>
    /// The outer edge lies at 10 + 5.625 = 15.625, and a half width of 11.25 leaves 4.375 of it for
    /// the rig. No frame is run after the resize, so the size change itself has to update the range
    /// and pull the rig in from 8.
    /// </summary>
    [Fact]
    public void A_wider_window_narrows_the_range_at_once_and_a_narrower_one_gives_it_back()
    {
        Place(new Vector3(8, 20, -20));
        SetSize(10);
        var startEdge = controller.BaseMoveRect.xMax;

        // Twice as wide: half a footprint of 10 x 1.125 instead of 10 x 0.5625, so 5.625 less room on each side.
        Screen.State.SetSize(2 * ScreenState.DefaultWidth, ScreenState.DefaultHeight);

        Assert.Equal(4.375f, controller.CurrentMoveRange.xMax, 1e-3f);
        Assert.Equal(4.375f, rig.Transform.Position.X, 1e-3f);
        Assert.Equal(camera.Transform.Position, rig.Transform.Position);
        // The right edge of the view is 4.375 + 11.25 = 15.625 again: the rig's range shrinks so
        // that the visible ground keeps its limit.
        controller.ReSetCurrentAABB();
        Assert.Equal(startEdge, controller.CurrentAABB.xMax, 1e-3f);

        Screen.State.SetSize(ScreenState.DefaultWidth, ScreenState.DefaultHeight);
        Assert.Equal(controller.XRange.Y, controller.CurrentMoveRange.xMax, 1e-3f);
    }

    /// <summary>
    /// The rig keeps its height and angle, so it ends at the target less the offset (0, -20, 20)
    /// from rig to ground: (10, 0, 10) gives (10, 20, -10). The callback must not come at 0.35
    /// seconds, while the glide still runs, and has come just once by 0.85.
    /// </summary>
    [Fact]
    public void A_glide_ends_exactly_where_the_rigs_forward_ray_meets_the_target_and_then_calls_back()
    {
        var calls = 0;
        controller.MoveToTargetPos(new Vector3(10, 0, 10), 0, () => calls++);
        host.Step(0.35);
        Assert.Equal(0, calls);
        Assert.Equal(rig.Transform.Position, camera.Transform.Position);

        host.Step(0.5);

        Assert.Equal(new Vector3(10, 20, -10), rig.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(1, calls);
        Assert.Equal(rig.Transform.Position, camera.Transform.Position);
    }

    /// <summary>
    /// The passed event is itself changed. With YOffset -2 and up at (0, 0.707, 0.707), Pos becomes
    /// about (10, -1.414, 8.586).
    /// </summary>
    [Fact]
    public void A_glide_offset_moves_the_target_along_the_cameras_up_and_the_record_keeps_the_shifted_point()
    {
        var move = new CameraMoveEvent { Pos = new Vector3(10, 0, 10), YOffset = -2 };
        controller.MoveToTargetPos(move);
        var up = camera.Transform.Up;
        Assert.Equal(new Vector3(10, 0, 10) - 2 * up, move.Pos, new Vector3Tolerance(1e-5f));

        // A new glide replaces the running one without finishing it.
        controller.MoveToTargetPos(new Vector3(0, 0, 0), 0, null);
        host.Step(1);
        Assert.Equal(new Vector3(0, 20, -20), rig.Transform.Position, new Vector3Tolerance(1e-4f));
    }

    /// <summary>
    /// LastSize is the size to go back to. If the zoom from 15 to 15 stored it again,
    /// ZoomToLastSize would return to 15 instead of 10.
    /// </summary>
    [Fact]
    public void Zooming_to_the_size_it_has_keeps_the_last_size_so_going_back_returns_to_the_size_before_the_earlier_zoom()
    {
        controller.ZoomToTargetSize(15);
        host.Step(0.25);
        Assert.Equal(10f, camera.OrthographicSize);
        host.Step(0.5);
        Assert.Equal(15f, rig.OrthographicSize);
        Assert.Equal(10f, controller.LastSize);

        controller.ZoomToTargetSize(15);
        Assert.Equal(10f, controller.LastSize);

        controller.ZoomToLastSize(isManualUpdate: true);
        host.Step(1);
        Assert.Equal(10f, rig.OrthographicSize);
        Assert.Equal(10f, camera.OrthographicSize);
    }

    /// <summary>
    /// At size 10 the range ends at x = 10, so going back brings the rig from 40 to 10, while z =
    /// -20 is already inside and stays.
    /// </summary>
    [Fact]
    public void Zooming_back_after_a_focus_outside_the_range_brings_the_view_back_into_the_range_unless_a_new_focus_takes_over()
    {
        // A focus glides where the range does not reach; going back to the size before it keeps the view in range.
        controller.MoveToTargetPos(new Vector3(40, 0, 0), 0, null);
        controller.ZoomToTargetSize(5);
        host.Step(1);
        Assert.Equal(40f, rig.Transform.Position.X, 1e-4f);
        controller.ZoomToLastSize(isManualUpdate: true);
        host.Step(1);
        Assert.Equal(10f, rig.OrthographicSize);
        Assert.Equal(new Vector3(10, 20, -20), rig.Transform.Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(rig.Transform.Position, camera.Transform.Position);

        // Signing closes the room panel and at once glides and zooms to the signing view, which is not held in range.
        controller.ZoomToLastSize(isManualUpdate: true);
        // Glide and zoom are requested with no frame in between, while the way back is still
        // pending. They have to cancel its return into the range, or x would end at 10 instead of
        // 40.
        controller.MoveToTargetPos(new Vector3(40, 0, 0), 0, null);
        controller.ZoomToTargetSize(15);
        host.Step(1);
        Assert.Equal(15f, rig.OrthographicSize);
        Assert.Equal(new Vector3(40, 20, -20), rig.Transform.Position, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void A_panels_zoom_from_the_widest_view_takes_the_dome_away_and_brings_the_widgets_back_and_its_zoom_back_returns_them()
    {
        controller.domeDisplaySize = 30;
        controller.domeDisplayRange = 2;
        // The upper limit has to lie past 29, or the pinch loop below would never end. The dome is
        // visible from 28 on.
        controller.CameraSize = new Vector2(8, 40);
        while (rig.OrthographicSize < 29) PinchFrame(closing: true);
        Assert.True(dome.ActiveSelf);
        Assert.Equal([false], followShown);

        // This zoom stores the size reached by pinching, 29 or more, as the last size, so the way
        // back passes 28 again and returns the dome.
        controller.ZoomToTargetSize(10);
        host.Step(1);
        Assert.False(dome.ActiveSelf);
        Assert.Equal([false, true], followShown);

        controller.ZoomToLastSize(isManualUpdate: true);
        host.Step(1);
        Assert.True(dome.ActiveSelf);
        Assert.Equal([false, true, false], followShown);
    }

    /// <summary>
    /// Under the camera system the camera reaches 14 from a plain zoom of the rig. After
    /// ControllByCameraManager the same kind of call leaves the camera at 14.
    /// </summary>
    [Fact]
    public void Handed_to_the_brain_the_camera_follows_the_rig_each_frame_by_itself()
    {
        controller.ControllByCameraSystem();
        controller.ZoomToTargetSize(14);
        host.Step(1);
        Assert.Equal(14f, camera.OrthographicSize);

        controller.ControllByCameraManager();
        controller.ZoomToTargetSize(11);
        host.Step(1);
        Assert.Equal(14f, camera.OrthographicSize);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance of each other, measured over the whole
    /// vector and not per component.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal values need equal hashes, and any two nearby vectors may count as equal here, so
        /// all share one constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Constant for the same reason as in Vector3Tolerance.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
