/*
 * Checks the helpers for fast maths, angles, colours, geometry, entities, physics and animation
 * curves, mostly with values that can be worked out by hand. A host is made for each test, and
 * entities, renderers and colliders live in it. Tests that load a blueprint or curves first write
 * the content file through that host, and a test that destroys colliders runs a frame before it
 * counts them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.Utilities;

public sealed class EngineHelperTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies, TestContent.Own);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The local position is kept, so a new child sits at its parent's origin and later offsets are
    /// relative to the parent.
    /// </summary>
    private static Entity Child(Entity parent, string name)
    {
        var e = new Entity(name);
        e.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return e;
    }

    /// <summary>
    /// Equality is exact because the values are five-decimal table entries. The fraction is dropped
    /// and full turns are removed: 390.7 becomes 390, then 30, which gives 0.5, and -725 becomes
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.5f)]
    [InlineData(-30f, -0.5f)]
    [InlineData(390.7f, 0.5f)]
    [InlineData(90f, 1f)]
    [InlineData(1f, 0.01745f)]
    [InlineData(-725f, -0.08716f)]
    public void The_table_sine_reads_whole_degrees(float angle, float sine) => Assert.Equal(sine, EngineHelper.HighPerformanceSin(angle));

    [Fact]
    public void Fast_cosine_and_square_root()
    {
        Assert.Equal(1f, EngineHelper.HighPerformanceCos(0));
        Assert.Equal(0f, EngineHelper.HighPerformanceCos(90));
        // The root is an approximation, held here to 0.2 percent at a small and a large value,
        // while zero must come out exactly.
        Assert.InRange(EngineHelper.Sqrt(4), 2 * 0.998f, 2 * 1.002f);
        Assert.InRange(EngineHelper.Sqrt(1e6f), 1000 * 0.998f, 1000 * 1.002f);
        Assert.Equal(0f, EngineHelper.Sqrt(0));
    }

    /// <summary>
    /// Counterclockwise turns are positive. Opposite directions give -180 and not 180, length has
    /// no effect, and a zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, -180)]
    [InlineData(1, 0, 2, 0, 0)]
    [InlineData(0, 0, 1, 0, 0)]
    public void Included_angles_are_signed_by_the_turn(float fx, float fy, float tx, float ty, float degrees)
    {
        Assert.Equal(degrees, EngineHelper.CalcIncludedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);
        // The three-dimensional overload measures on the X and Z axes; the heights 9 and -9 are
        // there to show that Y is ignored.
        Assert.Equal(degrees, EngineHelper.CalcIncludedAngle(new Vector3(fx, 9, fy), new Vector3(tx, -9, ty)), 3);
    }

    [Fact]
    public void Hue_conversions()
    {
        Assert.Equal(new Color(0, 1, 0, 1), EngineHelper.Hue2RGB(120, 1));
        // The sign of a hue is dropped, so -30 gives the colour of 30 and not that of 330.
        Assert.Equal(EngineHelper.Hue2RGB(30, 0.5f), EngineHelper.Hue2RGB(-30, 0.5f));
        // Hue 30 is halfway from red to yellow, so green is 30 / 60 = 0.5. The second argument
        // becomes the alpha.
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), EngineHelper.Hue2RGB(30, 0.5f));
        Assert.Equal(240f, EngineHelper.RGB2Hue(new Color(0, 0, 1)));
        Assert.Equal(0f, EngineHelper.RGB2Hue(new Color(0.3f, 0.3f, 0.3f)));
        // Red is the largest part, so the hue is 60 * (0 - 0.5) / 1 = -30, which wraps to 330.
        Assert.Equal(330f, EngineHelper.RGB2Hue(new Color(1, 0, 0.5f)), 3);
        // One hue from each sector of 60 degrees, so each branch of the conversion is taken there
        // and back.
        foreach (var hue in new[] { 10f, 75f, 150f, 200f, 260f, 300f })
            Assert.Equal(hue, EngineHelper.RGB2Hue(EngineHelper.Hue2RGB(hue, 1)), 3);
    }

    [Fact]
    public void Polygons_lines_and_the_elastic_clamp()
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Assert.True(EngineHelper.IsPointInPoly(new Vector2(0.5f, 0.5f), square));
        Assert.False(EngineHelper.IsPointInPoly(new Vector2(1.5f, 0.5f), square));

        // The point (0.5, 0) lies on the straight line between its neighbours and is removed; the
        // corners keep their order.
        EngineHelper.OptimizePolygon([new(0, 0), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1)], out var optimized, 0.001f);
        Assert.Equal(square, optimized);

        Assert.Equal(0f, EngineHelper.IsPointOnLine(new Vector2(2, 2), Vector2.Zero, Vector2.One));
        // The result is zero on the line and has opposite signs on its two sides. The product
        // checks this without fixing which side is positive.
        Assert.True(EngineHelper.IsPointOnLine(new Vector2(0, 1), Vector2.Zero, Vector2.One) * EngineHelper.IsPointOnLine(new Vector2(1, 0), Vector2.Zero, Vector2.One) < 0);
        Assert.Equal(new Vector2(1, 1), EngineHelper.CalcLineIntersection(new(0, 0), new(2, 2), new(0, 2), new(2, 0)));

        // Beyond the limit the value gives way a little: 0.5 too far adds 0.0707, which is 0.1
        // times the sine of 45 degrees. However far the input goes, the excess stops at 0.1, so 50
        // gives 1.1.
        Assert.Equal(1.0707f, EngineHelper.Clamp(1.5f, 0, 1, 0.1f, 1), 3);
        Assert.Equal(-0.0707f, EngineHelper.Clamp(-0.5f, 0, 1, 0.1f, 1), 3);
        Assert.Equal(0.25f, EngineHelper.Clamp(0.25f, 0, 1, 0.1f, 1));
        Assert.Equal(1.1f, EngineHelper.Clamp(50f, 0, 1, 0.1f, 1), 3);
    }

    /// <summary>
    /// The segment runs from (0, 0) to (3, 0). The flag is true only if the perpendicular foot
    /// falls within it; otherwise the nearer end is returned. For (5, -2) that is (3, 0), at a
    /// distance of sqrt(4 + 4) = 2.82843.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 1, 0, 1)]
    [InlineData(-1, 1, false, 0, 0, 1.41421)]
    [InlineData(5, -2, false, 3, 0, 2.82843)]
    public void The_closest_point_of_a_segment(float px, float py, bool inside, float rx, float ry, float distance)
    {
        // The same segment turned by 90 degrees gives the turned answer.
        foreach (var turn in new[] { 0f, 90f })
        {
            // The quarter turn makes the segment vertical, where a calculation by slope would
            // divide by nearly zero.
            var r = Matrix3x2.CreateRotation(turn * MathF.PI / 180f);
            var found = EngineHelper.ClosestPointOnLine(Vector2.Transform(Vector2.Zero, r), Vector2.Transform(new Vector2(3, 0), r), Vector2.Transform(new Vector2(px, py), r), out var ret, out var d);

            Assert.Equal(inside, found);
            Assert.Equal(distance, d, 3);
            var expected = Vector2.Transform(new Vector2(rx, ry), r);
            Assert.True(Vector2.Distance(expected, ret) < 1e-4f, $"{ret} is not {expected}");
        }
    }

    [Fact]
    public void A_direct_child_is_found_before_a_deeper_one_of_the_same_name()
    {
        var root = new Entity("root");
        // The deeper match is created first and sits under the first child, so a plain depth-first
        // search would return it and fail the test.
        var deep = Child(Child(root, "a"), "target");
        var direct = Child(root, "target");
        direct.AddComponent<SphereCollider>();

        Assert.Same(direct, EngineHelper.FindEntityByNameInAllChildren(root, "target"));
        Assert.Same(deep, EngineHelper.FindEntityByNameInAllChildren(root.Transform.GetChild(0).Entity, "target"));
        Assert.Same(direct.GetComponent<SphereCollider>(), EngineHelper.FindComponent<SphereCollider>(root, "target"));
        Assert.Null(EngineHelper.FindEntityByName(root, ""));
        Assert.Null(EngineHelper.FindEntityByName(null, "target"));
        // The entity exists but lacks this component, so the result is null, as it is for an empty
        // name or a null root.
        Assert.Null(EngineHelper.FindComponent<BoxCollider>(root, "target"));
    }

    [Fact]
    public void Children_are_added_at_their_parents_origin_and_blueprints_are_instantiated_by_path()
    {
        var parent = new Entity("parent") { Layer = 5 };
        parent.Transform.LocalPosition = new Vector3(3, 4, 5);
        var child = new Entity("child");
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(9, 9, 9);

        Assert.Same(child, EngineHelper.AddChild(parent, child, layerFollowParent: true));
        // The child's earlier position and scale are replaced by zero and one relative to the
        // parent, so it lands on the parent's own position.
        Assert.Equal((5, new Vector3(3, 4, 5), Vector3.One), (child.Layer, child.Transform.Position, child.Transform.LocalScale));

        // The file has to exist before the load. The path used to load it leaves out the Resources
        // folder and the extension.
        host.WriteContent("Resources/Blueprints/Thing.blueprint", """{ "name": "Thing", "children": [ { "name": "Inner" } ] }""");
        var made = EngineHelper.InstantiateBlueprint("Blueprints/Thing", new Vector3(1, 0, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal("Inner", made!.Transform.GetChild(0).Entity.Name);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Null(EngineHelper.InstantiateBlueprint("Blueprints/Missing"));
    }

    [Fact]
    public void Layer_masks_and_renderer_layers()
    {
        Assert.Equal((1 << 5) | (1 << 0), EngineHelper.CalcLayer("UI", "Default"));
        // An unknown name gives bit 31. In C# that is also the value of 1 << -1, because only the
        // low five bits of a shift count are used.
        Assert.Equal(1 << 31, EngineHelper.CalcLayer("no such layer"));

        var root = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "root").Entity;
        var shown = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "shown", root.Transform).Entity;
        var hidden = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "hidden", root.Transform).Entity;
        // The inactive child shows that both calls skip inactive entities: its layer stays 0.
        hidden.SetActive(false);
        var shared = new Material("shared");
        foreach (var e in new[] { root, shown }) e.GetComponent<MeshRenderer>()!.SharedMaterial = shared;

        EngineHelper.SetAllRenderersLayer(root, "Water");
        EngineHelper.SetShader(root, MaterialShading.Unlit);

        Assert.Equal((4, 4, 0), (root.Layer, shown.Layer, hidden.Layer));
        // Each renderer with a material gets its own copy; the shared one and a renderer without one are left alone.
        Assert.All(new[] { root, shown }, e => Assert.Equal(MaterialShading.Unlit, e.GetComponent<MeshRenderer>()!.SharedMaterial!.Shading));
        Assert.Equal(MaterialShading.Lit, shared.Shading);
        Assert.Null(hidden.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void World_bounds_enclose_the_meshes_of_the_entity_and_its_children()
    {
        var root = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "root").Entity;
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "child", root.Transform).Entity;
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);

        // In the world the child is centred at (10, 5, 0) with edges of 2, so it spans 9 to 11 in
        // x and 4 to 6 in y. The root adds the lower y of -0.5.
        var bounds = EngineHelper.CalcEntityBoundsInWorld(root);
        Assert.Equal(new Vector3(9f, -0.5f, -1f), bounds.Min);
        Assert.Equal(new Vector3(11f, 6f, 1f), bounds.Max);

        // An inactive child adds its empty box at the world origin; an inactive entity has an empty box.
        child.SetActive(false);
        Assert.Equal(new Vector3(0, -0.5f, -0.5f), EngineHelper.CalcEntityBoundsInWorld(root).Min);
        Assert.Equal(default, EngineHelper.CalcEntityBoundsInWorld(child));
    }

    [Fact]
    public void Mesh_colliders_merge_into_one_on_the_target_in_its_space()
    {
        var target = new Entity("target");
        target.Transform.LocalPosition = new Vector3(100, 0, 0);
        // Unit boxes at -2 and 2 leave a gap from -1.5 to 1.5 in the target's space, which the
        // rays and points below use.
        foreach (var x in new[] { -2f, 2f })
        {
            var part = Child(target, "part" + x);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<MeshCollider>().SharedMesh = PrimitiveMesh.Get(PrimitiveType.Box);
        }

        var merged = EngineHelper.CombineMeshCollidersToTarget(target, destroyRigidbody: true);
        // The colliders are counted after a frame, by which time those of the parts must be gone.
        host.RunFrame();

        Assert.Same(merged, Assert.Single(target.GetComponentsInChildren<MeshCollider>()));
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), merged.SharedMesh!.Bounds.Min);
        // The box above x = 102 has its top at 0.5, so a ray from height 10 travels 9.5. The ray
        // at x = 100 must pass through the gap, which a convex hull around both boxes would have
        // closed.
        Assert.True(Physics.Raycast(new Ray(new Vector3(102, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(Physics.Raycast(new Ray(new Vector3(100, 10, 0), -Vector3.UnitY), out _));
        Assert.True(merged.ContainsPoint(new Vector3(98.2f, 0.1f, 0.2f)));
        Assert.False(merged.ContainsPoint(new Vector3(100f, 0.1f, 0.2f)));
    }

    [Fact]
    public void Curves_are_found_by_the_names_of_their_files()
    {
        // The files are written before the curve list is first read, because the list is kept: the
        // Same assert below demands one instance.
        host.WriteContent("Resources/AnimationCurves/EaseIn.json", """{ "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "inTangent": 2 } ] } }""");
        host.WriteContent("Resources/AnimationCurves/sub/Flat.json", """{ "curve": { "keys": [ { "time": 0, "value": 3 } ] } }""");

        Assert.Equal(["EaseIn", "Flat"], TweenCurveUtils.CurveAssets.Select(a => a.name));
        var ease = TweenCurveUtils.GetCurve("EaseIn")!;
        // With a flat start and an end tangent of 2, the cubic between the keys reduces to t * t,
        // so 0.5 gives 0.25 and 0.25 gives 0.0625. Past the last key its value holds.
        Assert.Equal(0.25f, ease.Evaluate(0.5f), 4);
        Assert.Equal(0.0625f, ease.Evaluate(0.25f), 4);
        Assert.Equal(1f, ease.Evaluate(7));
        Assert.Equal(3f, TweenCurveUtils.GetCurve("Flat")!.Evaluate(0.5f));
        // Names are compared with regard to case, and a miss gives null.
        Assert.Null(TweenCurveUtils.Get("easein"));
        Assert.Same(TweenCurveUtils.CurveAssets, TweenCurveUtils.CurveAssets);
        Assert.Equal(0.25f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(0.5f), 5);
    }

    [Fact]
    public void The_device_has_an_ipv4_address_or_none()
    {
        var ip = NetWorkUtils.GetIP(NetWorkUtils.ADDRESSFAM.IPv4);
        // A machine without a network is allowed to give the empty text; otherwise the text must
        // parse as an IPv4 address. The value found is shown if the assert fails.
        Assert.True(ip == "" || System.Net.IPAddress.TryParse(ip, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork, ip);
    }
}
