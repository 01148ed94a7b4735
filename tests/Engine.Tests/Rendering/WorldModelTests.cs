/*
 * Tests the parts of rendering that work without a graphics device: materials, membership of the
 * render world, blend shapes and primitive meshes. Components are added to entities, and the
 * results are read back from RenderWorld.Current, from deformed vertices or from the messages the
 * TestHost collected. One test makes the calls that would need a device and checks that they give
 * up quietly. The primitive test checks geometry alone, on meshes made directly by
 * PrimitiveMesh.Create.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class WorldModelTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_renderers_material_is_its_own_copy_while_the_shared_one_stays_as_it_was()
    {
        var shared = new Material("Wall") { Color = Color.Blue };
        var a = MeshRenderer.CreatePrimitive(PrimitiveType.Box);
        var b = MeshRenderer.CreatePrimitive(PrimitiveType.Box);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives the renderer its own copy, and from then on its SharedMaterial
        // returns that copy. Code that only wants to look should read SharedMaterial, which makes
        // none.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        // Reading it again must return the same copy; a new one each time would lose earlier
        // changes.
        Assert.Same(a.Material, a.Material);
        Assert.Same(shared, b.SharedMaterial);

        var grey = shared.GreyVariant();
        // GreyVariant hands back another material, so greying one renderer does not touch others
        // that use the shared one.
        b.SharedMaterial = grey;
        Assert.True(b.SharedMaterial!.Grey);
        Assert.False(shared.Grey);
        a.SharedMaterial = shared; // swapping back drops the copy
        Assert.False(a.HasInstanceMaterial);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);

        // Transparent follows from the colour's alpha, with no flag to set.
        Assert.True(new Material { Color = Color.White.WithAlpha(0.5f) }.Transparent);
        Assert.False(Material.Default.Transparent);
    }

    [Fact]
    public void Renderers_cameras_and_lights_join_the_render_world_only_while_enabled_and_alive()
    {
        var world = RenderWorld.Current;
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere);
        var light = new Entity("Sun").AddComponent<Light>();
        Assert.Contains(r, world.Renderers);
        Assert.Contains(light, world.Lights);

        // Three ways out of the render world are tried in turn: an inactive entity, a disabled
        // component and a destroyed entity. The first two are undone in between, so each check
        // starts with the renderer registered again.
        r.Entity.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        r.Entity.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        EngineObject.Destroy(r.Entity);
        // A frame runs before the check so that the destruction has been carried out when the list
        // is read.
        host.RunFrame();
        Assert.DoesNotContain(r, world.Renderers);
        Assert.Contains(light, world.Lights);
    }

    [Fact]
    public void Without_a_graphics_device_rendering_and_read_back_do_nothing_and_fail_nothing()
    {
        var cam = new Entity("cam").AddComponent<Camera>();
        var rt = new RenderTexture(16, 8);
        cam.TargetTexture = rt;
        cam.Render();
        Assert.Null(rt.ReadPixels());
        var tex = new Texture2D(PixelImage.Filled(16, 8, Color.Green));
        tex.ReadPixels(rt, new Rect(0, 0, 16, 8), 0, 0);
        // The region covers the whole texture, so a pixel that is still green shows that nothing
        // was written, not even blanks.
        Assert.Equal(Color.Green, tex.GetPixel(3, 3));
        host.RunFrames(3);
        // Checked before the captures, which leave a warning but must not count as errors either.
        Assert.Empty(host.Errors);

        using var storage = new TestStorage();
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture());
        Assert.False(ScreenCapture.CaptureScreenshot(storage.PathOf("shot.png")));
        Assert.False(File.Exists(storage.PathOf("shot.png")));
        // Both captures came back without a picture, yet the test as a whole leaves just one
        // warning.
        Assert.Single(host.Warnings);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(50f, 1.5f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    public void The_implicit_blend_shape_sinks_the_mesh_onto_its_base_and_weights_above_100_draw_as_100(float weight, float height)
    {
        var heap = new Entity("heap").AddComponent<SkinnedMeshRenderer>();
        // The cylinder is given no blend shapes, so weight 0 drives the implicit one. Height goes
        // from full to HeightAtFullWeight: at 50 it is 2 * (1 - 0.5 * 0.5) = 1.5.
        heap.SharedMesh = PrimitiveMesh.Get(PrimitiveType.Cylinder); // height 2, base at y = -1
        heap.HeightAtFullWeight = 0.5f;
        heap.SetBlendShapeWeight(0, weight);
        // The weight is returned as it was set, 250 included; the limit of 100 applies only to the
        // deformed vertices.
        Assert.Equal(weight, heap.GetBlendShapeWeight(0));
        var v = heap.GetDeformedVertices();
        // The base stays at -1 for each weight, so the heap sinks onto the ground and does not
        // shrink towards its centre.
        Assert.Equal(-1f, v.Min(p => p.Y), 1e-5f);
        Assert.Equal(height, v.Max(p => p.Y) - v.Min(p => p.Y), 1e-5f);
    }

    [Fact]
    public void Authored_blend_shapes_move_vertices_by_weight_and_unknown_shapes_log_an_error()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];
        mesh.AddBlendShape("raise", [new Vector3(0, 2, 0), Vector3.Zero, Vector3.Zero]);
        mesh.AddBlendShape("push", [Vector3.Zero, new Vector3(4, 0, 0), Vector3.Zero]);
        mesh.RecalculateBounds();
        var r = new Entity("m").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        Assert.Equal(2, r.BlendShapeCount);

        r.SetBlendShapeWeight(0, 50);
        r.SetBlendShapeWeight(1, 25);
        var v = r.GetDeformedVertices();
        // Offsets are scaled by weight / 100 and added: half of (0, 2, 0) lifts the first vertex
        // by 1, and a quarter of (4, 0, 0) moves the second from 1 to 2.
        Assert.Equal(new Vector3(0, 1, 0), v[0]);
        Assert.Equal(new Vector3(2, 0, 0), v[1]);

        var version = r.ShapeVersion;
        // Valid indices are 0 and 1, so this tries one past the end and one below zero. Each logs
        // an error and leaves ShapeVersion as it was.
        r.SetBlendShapeWeight(2, 10);
        r.SetBlendShapeWeight(-1, 10);
        Assert.Equal(2, host.Errors.Count());
        Assert.Equal(version, r.ShapeVersion);
        Assert.Equal(0f, r.GetBlendShapeWeight(2));
        // A shape needs one offset per vertex; this one brings 1 for 3.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("short", [Vector3.Zero]));
    }

    [Theory]
    [InlineData(PrimitiveType.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_are_centred_have_their_documented_size_and_outward_unit_normals_and_faces(PrimitiveType type, float sx, float sy, float sz)
    {
        var m = PrimitiveMesh.Create(type);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), m.Bounds.Size) < 1e-4f, $"{type} is {m.Bounds.Size}");
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uv.Length);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        for (var i = 0; i < m.Vertices.Length; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 1e-4f);
            // Flat shapes have no inside to point away from; the check after the loop fixes their
            // direction instead.
            if (type is PrimitiveType.Plane or PrimitiveType.Quad) continue;
            // Convex shapes: a normal never points back towards the centre.
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > -1e-4f, $"{type} vertex {i} faces inwards");
        }
        // Pins the facing of the Quad to -Z and of the Plane to +Y. For other types the expected
        // value is the normal itself, as the loop has covered them.
        Assert.Equal(type is PrimitiveType.Quad ? -Vector3.UnitZ : type is PrimitiveType.Plane ? Vector3.UnitY : m.Normals[0], m.Normals[0]);
        // The winding faces the same way as the normals, or the drawing would cull the face the camera sees.
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);
            // The cross product's direction depends on the vertex order, so swapping two indices
            // of a triangle turns it round.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with coinciding corners has no area and so no direction to compare.
            if (face.LengthSquared() < 1e-10f) continue;
            // Only the sign of the dot product matters, so the sum of the corner normals need not
            // be averaged or normalised.
            var normal = m.Normals[m.Triangles[t]] + m.Normals[m.Triangles[t + 1]] + m.Normals[m.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type} triangle {t / 3} winds against its normals");
        }
    }
}
