/*
 * Tests how a camera maps between world, viewport and screen space, and then its pixel rectangle,
 * draw order and culling mask. Most tests start from AngledOrtho, which places one tilted camera
 * with known clip planes. The mapping tests compare the camera's answers with matrices built
 * separately from System.Numerics, or send a point out and back. Screen size, Camera.Main and
 * Camera.AllCameras are static state, so each test runs under a TestHost of its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    /// <summary>
    /// Screen coordinates run into the hundreds, where float rounding is coarser than for the small
    /// world coordinates, so pixels get the looser bound.
    /// </summary>
    private const float PixelTolerance = 0.01f;
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The game's view: orthographic, looking down at 45 degrees and turned 30 degrees about the vertical.</summary>
    private static Camera AngledOrtho(float size = 10f)
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        cam.Transform.Position = new Vector3(4, 20, -18);
        // From a height of 20 a 45 degree pitch meets the ground 20 units ahead, about 28.3 along
        // the view axis, well between the clip planes at 0.5 and 200.
        cam.Transform.EulerAngles = new Vector3(45, 30, 0);
        return cam;
    }

    /// <summary>World to normalised device coordinates through System.Numerics' own view and orthographic matrices.</summary>
    private static Matrix4x4 NumericsWorldToNdc(Camera cam)
    {
        var t = cam.Transform;
        var view = Matrix4x4.CreateLookAtLeftHanded(t.Position, t.Position + t.Forward, t.Up);
        // CreateOrthographic looks down -z; the camera looks down +z, so its depth axis is turned over first.
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        // CreateOrthographic takes the full width and height, while OrthographicSize is half the
        // height: size 10 gives a view 20 units high and 20 * Aspect wide.
        var proj = Matrix4x4.CreateOrthographic(2 * cam.OrthographicSize * cam.Aspect, 2 * cam.OrthographicSize, cam.NearClipPlane, cam.FarClipPlane);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: world to
        // view, depth turned over, then projection. Another order would give a different mapping.
        return view * flip * proj;
    }

    public static TheoryData<Vector3> WorldPoints => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(3, 0, 2),
        new Vector3(-7.5f, 0, 11),
        new Vector3(2, 4.5f, -3),
        new Vector3(-12, -1, 30),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void Orthographic_world_to_screen_matches_numerics_and_screen_to_world_inverts_it(Vector3 world)
    {
        var cam = AngledOrtho();
        var screen = cam.WorldToScreenPoint(world);

        var ndc = Vector3.Transform(world, NumericsWorldToNdc(cam));
        // Normalised coordinates run from -1 to 1, so 0 lands on half the width. Y is scaled the
        // same way without a flip, which means screen Y grows upwards.
        Assert.Equal((ndc.X + 1) / 2 * Screen.Width, screen.X, PixelTolerance);
        Assert.Equal((ndc.Y + 1) / 2 * Screen.Height, screen.Y, PixelTolerance);
        // The Z of a screen point is the distance from the camera along its forward axis in world
        // units, not a 0 to 1 depth. ScreenToWorldPoint needs it to find the way back.
        var depth = Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
        Assert.Equal(depth, screen.Z, Tolerance);

        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, Tolerance);
        Assert.Equal(world.Y, back.Y, Tolerance);
        Assert.Equal(world.Z, back.Z, Tolerance);

        // The inverse of the independent matrix maps the screen point back to the same world point.
        Matrix4x4.Invert(NumericsWorldToNdc(cam), out var inverse);
        // The orthographic depth of System.Numerics is linear, 0 at the near plane and 1 at the
        // far one. With planes at 0.5 and 200, a distance of 20.45 becomes 19.95 / 199.5 = 0.1.
        var zNdc = (screen.Z - cam.NearClipPlane) / (cam.FarClipPlane - cam.NearClipPlane);
        var fromInverse = Vector3.Transform(new Vector3(screen.X / Screen.Width * 2 - 1, screen.Y / Screen.Height * 2 - 1, zNdc), inverse);
        Assert.Equal(world.X, fromInverse.X, Tolerance);
        Assert.Equal(world.Y, fromInverse.Y, Tolerance);
        Assert.Equal(world.Z, fromInverse.Z, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Viewport_corners_lie_a_size_and_an_aspect_away_from_the_position(float vx, float vy)
    {
        var cam = AngledOrtho(size: 12);
        var t = cam.Transform;
        // Viewport 0 to 1 becomes -1 to 1 and is then scaled by the half extents, so (0, 0) is the
        // bottom left. The Z of 0 puts the point level with the camera itself, not on the near
        // plane.
        var expected = t.Position + t.Right * ((vx - 0.5f) * 2 * 12 * cam.Aspect) + t.Up * ((vy - 0.5f) * 2 * 12);
        var p = cam.ViewportToWorldPoint(new Vector3(vx, vy, 0));
        Assert.Equal(expected.X, p.X, Tolerance);
        Assert.Equal(expected.Y, p.Y, Tolerance);
        Assert.Equal(expected.Z, p.Z, Tolerance);
        // 540 / 960 is 0.5625, a portrait view: at size 12 the half width is 6.75.
        Assert.Equal(540f / 960f, cam.Aspect, 1e-6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ray_through_the_screen_point_of_a_ground_point_hits_the_ground_there(bool orthographic)
    {
        var cam = AngledOrtho();
        cam.Orthographic = orthographic;
        foreach (var ground in new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 2), new Vector3(-6, 0, 9) })
        {
            var screen = cam.WorldToScreenPoint(ground);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(ray.Direction.Y < 0, "the camera looks down");
            // Solves Origin.Y + t * Direction.Y = 0 for the ground plane: from a height of 20 with
            // a direction Y of -0.5, t is 40. The assertion above rules out a level or rising ray,
            // for which t would be infinite or negative.
            var hit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
            Assert.Equal(ground.X, hit.X, 2e-3f);
            Assert.Equal(0f, hit.Y, 2e-3f);
            Assert.Equal(ground.Z, hit.Z, 2e-3f);
        }
    }

    [Fact]
    public void The_screen_centre_ray_of_an_orthographic_camera_runs_along_its_forward_axis_from_the_near_plane()
    {
        var cam = AngledOrtho();
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // The ray starts 0.5 units ahead of the camera, on the near plane, so distances along it
        // do not count from the camera's position.
        var expectedOrigin = cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane;
        Assert.True(Vector3.Distance(expectedOrigin, ray.Origin) < Tolerance);
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-5f);
    }

    [Fact]
    public void Perspective_world_to_screen_matches_numerics_and_round_trips()
    {
        var cam = AngledOrtho();
        cam.Orthographic = false;
        cam.FieldOfView = 50;
        var t = cam.Transform;
        var view = Matrix4x4.CreateLookAtLeftHanded(t.Position, t.Position + t.Forward, t.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(50 * MathUtil.Deg2Rad, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(3, 2, 5), new Vector3(-8, 0, 14) })
        {
            // Transformed as a Vector4 to keep W, since a perspective projection only gives
            // normalised coordinates after the division by it below.
            var clip = Vector4.Transform(new Vector4(world, 1), view * proj);
            var screen = cam.WorldToScreenPoint(world);
            Assert.Equal((clip.X / clip.W + 1) / 2 * Screen.Width, screen.X, PixelTolerance);
            Assert.Equal((clip.Y / clip.W + 1) / 2 * Screen.Height, screen.Y, PixelTolerance);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 2e-3f, $"{world} came back as {back}");
        }
    }

    [Fact]
    public void A_camera_rect_and_a_resized_screen_move_its_pixel_rectangle()
    {
        var cam = AngledOrtho();
        Screen.State.SetSize(1000, 500);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // The rect is a fraction of the screen: the right half of 1000 by 500 starts at 500 and is
        // 500 square. Its centre is therefore at 500 + 250 = 750 across, which the next check
        // expects.
        Assert.Equal(new Rect(500, 0, 500, 500), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect);
        var centre = cam.WorldToScreenPoint(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10)));
        Assert.Equal(750f, centre.X, Tolerance);
        Assert.Equal(250f, centre.Y, Tolerance);

        cam.TargetTexture = new RenderTexture(64, 32);
        // The target texture takes the place of the screen as the base of the same rect: the right
        // half of 64 by 32 starts at 32.
        Assert.Equal(new Rect(32, 0, 32, 32), cam.PixelRect);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_and_cameras_draw_by_depth()
    {
        var ui = new Entity("UICamera").AddComponent<Camera>();
        ui.Depth = 5;
        var main = AngledOrtho();
        main.Depth = -1;
        var extra = new Entity("Extra").AddComponent<Camera>();
        // Gives extra the same depth as ui. The tie is settled by the order of enabling, and ui
        // was created first.
        extra.Depth = 5;

        Assert.Same(main, Camera.Main);
        Assert.Equal([main, ui, extra], Camera.AllCameras);

        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal([ui, extra], Camera.AllCameras);

        main.Enabled = true;
        // With ui at 10 the tie is gone and it draws last. The list must be re-sorted when Depth
        // changes, not only when a camera is enabled.
        ui.Depth = 10;
        Assert.Equal([main, extra, ui], Camera.AllCameras);
        ui.Depth = 5; // back to a tie with the later-enabled camera: enabling order decides again
        Assert.Equal([main, ui, extra], Camera.AllCameras);
        // No frame runs between this and the check, so an immediate destroy has to take the camera
        // out of the list at once.
        EngineObject.DestroyImmediate(extra.Entity);
        Assert.Equal([main, ui], Camera.AllCameras);
    }

    [Fact]
    public void The_culling_mask_selects_layers_by_bit()
    {
        var cam = AngledOrtho();
        cam.CullingMask = (1 << 0) | (1 << 5);
        Assert.True(cam.DrawsLayer(0));
        Assert.True(cam.DrawsLayer(5));
        Assert.False(cam.DrawsLayer(4));
        // All 32 bits are set. Layer 31 sits on the sign bit, so a mask test that asked for a
        // positive result would fail here.
        cam.CullingMask = -1;
        Assert.True(cam.DrawsLayer(31));
    }
}
