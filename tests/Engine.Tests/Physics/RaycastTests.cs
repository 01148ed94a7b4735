/*
 * Checks ray casts against box, sphere and capsule colliders, both from a camera's screen point
 * and from rays given directly. Add creates an entity with one collider, and the tests then
 * compare the hits with distances worked out by hand. No test runs a frame, so a cast must see
 * colliders, transforms, layers and enabled states as they are at the moment of the call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The setup runs after the collider is attached, so the shapes are changed on a live component
    /// and the casts must pick up the new values.
    /// </summary>
    private static T Add<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Collider
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = position;
        var c = e.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Pitch and yaw are both turned, so view lines run along no world axis and an error in the
    /// screen-to-ray conversion can't cancel out.
    /// </summary>
    private static Camera AngledCamera()
    {
        var e = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        e.Transform.Position = new Vector3(2, 12, -9);
        e.Transform.EulerAngles = new Vector3(50, 20, 0);
        var cam = e.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6;
        return cam;
    }

    [Fact]
    public void A_screen_point_of_an_angled_orthographic_camera_hits_the_nearer_of_two_boxes()
    {
        var cam = AngledCamera();
        var far = Add<BoxCollider>("far", new Vector3(3, 0.5f, 2));
        // In an orthographic view all view lines run parallel to the camera's forward axis. A box
        // moved back along that axis therefore keeps the same screen point, and one point serves
        // both boxes.
        var screen = cam.WorldToScreenPoint(far.WorldCenter);
        // The near box sits on the same view line, 5 units closer to the camera.
        var near = Add<BoxCollider>("near", far.WorldCenter - cam.Transform.Forward * 5, b => b.Size = new Vector3(1.5f), layer: 3);
        var point = new Vector2(screen.X, screen.Y);

        Assert.True(Physics.Raycast(cam, point, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(["near", "far"], Physics.RaycastAll(cam, point).Select(h => h.Entity.Name));
        // Clearing bit 3 drops the near box's layer, so the cast must pass through it and reach
        // the far one.
        Assert.True(Physics.Raycast(cam, point, out hit, layerMask: ~(1 << 3)));
        Assert.Same(far, hit.Collider);

        // The hit lies on the near box's surface and on the view line.
        var ray = cam.ScreenPointToRay(point);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.True(Vector3.Distance(ray.GetPoint(hit.Distance), hit.Point) < 1e-4f);
        var local = hit.Point - near.WorldCenter;
        // On the surface of an unturned cube the largest absolute local coordinate equals half the
        // side, here 1.5 / 2 = 0.75.
        Assert.InRange(MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z))), 0.749f, 0.751f);

        // A point beside both boxes hits nothing.
        Assert.False(Physics.Raycast(cam, point + new Vector2(200, 0), out _));
    }

    /// <summary>
    /// Distances run from z = -10 to the first surface. A box of side 2 starts at z = -1, giving 9;
    /// scaling a unit box by 4 puts its face at -2, giving 8; a 45 degree turn points an edge at
    /// the ray, 1.41 from the centre. The lying capsule reaches out half its height, 1.5, while the
    /// upright one shows only its radius of 0.5. The offset sphere starts at -2.5 - 0.5 = -3.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 9f },
        { "scaled box", 8f },
        { "turned box", 10 - MathF.Sqrt(2) },
        { "sphere", 9f },
        { "upright capsule", 9.5f },
        { "lying capsule", 8.5f },
        { "offset sphere", 7f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_along_z_meet_each_shape_at_its_surface(string shape, float expected)
    {
        Collider c = shape switch
        {
            "box" => Add<BoxCollider>(shape, Vector3.Zero, b => b.Size = new Vector3(2)),
            "scaled box" => Add<BoxCollider>(shape, Vector3.Zero),
            "turned box" => Add<BoxCollider>(shape, Vector3.Zero, b => b.Size = new Vector3(2)),
            "sphere" => Add<SphereCollider>(shape, Vector3.Zero, s => s.Radius = 1),
            "upright capsule" => Add<CapsuleCollider>(shape, Vector3.Zero, k => k.Height = 3),
            "lying capsule" => Add<CapsuleCollider>(shape, Vector3.Zero, k => { k.Height = 3; k.Direction = CapsuleDirection.ZAxis; }),
            _ => Add<SphereCollider>(shape, Vector3.Zero, s => s.Center = new Vector3(0, 0, -2.5f)),
        };
        if (shape == "scaled box") c.Transform.LocalScale = new Vector3(4);
        if (shape == "turned box") c.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(expected, hit.Distance, 4);
        Assert.True(hit.Normal.Z < 0);
        // A limit 0.01 short of the surface must miss, which shows that maxDistance cuts off hits
        // beyond it.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _, maxDistance: expected - 0.01f));
    }

    [Fact]
    public void Rays_from_inside_triggers_on_request_and_disabled_colliders_do_not_hit()
    {
        var box = Add<BoxCollider>("box", Vector3.Zero, b => b.Size = new Vector3(2));
        // The ray starts at the centre of the box, and the face it leaves through doesn't count as
        // a hit.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));

        var volume = Add<BoxCollider>("volume", new Vector3(0, 0, -5), b => b.IsTrigger = true);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(volume, hit.Collider);
        Assert.True(Physics.Raycast(ray, out hit, triggers: TriggerQuery.Ignore));
        Assert.Same(box, hit.Collider);

        // The "Ignore Raycast" layer is hit only when a mask names it.
        volume.Entity.Layer = Physics.IgnoreRaycastLayer;
        Assert.Same(box, Physics.RaycastAll(ray).Single().Collider);
        // AllLayers includes the ignored layer's bit, so volume and box are both reported again.
        Assert.Equal(2, Physics.RaycastAll(ray, layerMask: Physics.AllLayers).Length);

        // Covers both ways of switching off: the component on one collider, the whole entity on
        // the other. Even the mask with all layers must then find nothing.
        box.Enabled = false;
        volume.Entity.SetActive(false);
        Assert.Empty(Physics.RaycastAll(ray, layerMask: Physics.AllLayers));
    }
}
