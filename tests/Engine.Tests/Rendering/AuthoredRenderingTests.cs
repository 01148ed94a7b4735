/*
 * Checks that rendering components written in JSON come out with their authored values, and that
 * cloning an entity carries its look along. The first test parses one scene into a blueprint,
 * instantiates it and reads the components back through the root's transform, Camera.Main and
 * RenderWorld.Current. The second builds sprite renderers in code and checks when a clone takes
 * its size from its sprite. Cameras and lights are reached through static state, so a TestHost is
 * built before each test and disposed after it.
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Cameras, lights and renderers as scene and blueprint files write them.</summary>
public sealed class AuthoredRenderingTests : IDisposable
{
    /// <summary>
    /// The dome's eight-digit colour ends in the alpha byte 80, about half opaque, and the surface
    /// says nothing else about blending; the Transparent assertion rests on that alpha alone.
    /// </summary>
    private const string Json = """
    {
      "name": "World",
      "children": [
        { "name": "Main Camera", "tag": "MainCamera", "transform": { "localPosition": [0, 20, -20] },
          "components": [ { "type": "Camera", "fields": { "Orthographic": true, "OrthographicSize": 12, "Depth": -1,
            "CullingMask": 1, "ClearFlags": "SolidColor", "BackgroundColor": "#203040", "NearClipPlane": 0.5 } } ] },
        { "name": "Sun", "components": [ { "type": "Light", "fields": { "Type": "Directional", "Intensity": 0.8 } } ] },
        { "name": "Dome",
          "components": [
            { "type": "MeshFilter", "fields": { "Primitive": "Sphere" } },
            { "type": "MeshRenderer", "fields": { "Surface": { "Color": "#E8E8E880", "Shading": "Unlit" }, "SortingOrder": 2 } }
          ] },
        { "name": "Heap",
          "components": [ { "type": "SkinnedMeshRenderer", "fields": { "Primitive": "Cone", "HeightAtFullWeight": 0.2,
            "Surface": { "Color": "#D9BF73" } } } ] },
        { "name": "Poster", "components": [ { "type": "TextMesh", "fields": { "Text": "基地", "FontSize": 20, "Anchor": "LowerLeft" } } ] },
        { "name": "Dust", "components": [ { "type": "ParticleEmitter", "fields": { "Rate": 5, "DestroyAfterSeconds": 2,
            "StartColor": "#FFFFFF", "PlayOnAwake": false } } ] }
      ]
    }
    """;

    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_blueprint_sets_up_a_camera_a_light_and_renderers_with_their_looks_and_clones_keep_them()
    {
        var bp = Blueprint.Parse(Json);
        Assert.NotNull(bp);
        var root = bp.Instantiate()!;
        // Checked before any value, so a problem logged while instantiating shows up as itself and
        // not as a puzzling mismatch further down.
        Assert.Empty(host.Errors);

        var cam = Camera.Main!;
        Assert.True(cam.Orthographic);
        Assert.Equal(12f, cam.OrthographicSize);
        Assert.Equal(1, cam.CullingMask);
        Assert.Equal(0.5f, cam.NearClipPlane);
        Assert.Equal(Color.FromBytes(0x20, 0x30, 0x40), cam.BackgroundColor);
        // Single throws unless exactly one light is registered, so this also proves that the Sun
        // entity joined the render world once.
        Assert.Equal(0.8f, RenderWorld.Current.Lights.Single().Intensity);

        var dome = root.Transform.Find("Dome")!.Entity.GetComponent<MeshRenderer>()!;
        // Same, not Equal: the authored primitive name must resolve to the shared instance that
        // PrimitiveMesh.Get hands out.
        Assert.Same(PrimitiveMesh.Get(PrimitiveType.Sphere), dome.Mesh);
        Assert.True(dome.SharedMaterial!.Transparent);
        Assert.Equal(MaterialShading.Unlit, dome.SharedMaterial.Shading);
        Assert.Equal(2, dome.SortingOrder);

        var heap = root.Transform.Find("Heap")!.Entity.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(PrimitiveType.Cone, heap.Primitive);
        Assert.Equal(0.2f, heap.HeightAtFullWeight);
        Assert.Equal("基地", root.Transform.Find("Poster")!.Entity.GetComponent<TextMesh>()!.Text);
        Assert.Equal(2f, root.Transform.Find("Dust")!.Entity.GetComponent<ParticleEmitter>()!.DestroyAfterSeconds);

        // A clone draws the same look with a material of its own.
        dome.Material.Color = Color.Red;
        // The clone has to come after the colour write. Red differs from the authored grey, so
        // finding it on the copy proves that the current material was copied, not the authored
        // one.
        var copy = Instantiator.Instantiate(dome.Entity);
        var copied = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, copied.SharedMaterial!.Color);
        Assert.NotSame(dome.SharedMaterial, copied.SharedMaterial);
        Assert.Same(dome.Mesh, copied.Mesh);
        var heapCopy = Instantiator.Instantiate(heap.Entity).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(heap.SharedMesh, heapCopy.SharedMesh);
    }

    [Fact]
    public void A_cloned_sprite_renderer_follows_its_new_sprite_unless_a_size_was_set()
    {
        var original = new Entity("icon").AddComponent<SpriteRenderer>();
        var follows = Instantiator.Instantiate(original.Entity).GetComponent<SpriteRenderer>()!;
        follows.Sprite = Sprite.Create(new Texture2D(200, 100));
        // Neither a sprite nor a size was set on the original, so the clone is free to follow: 200
        // by 100 pixels become 2 by 1 units, 100 pixels to a unit.
        Assert.Equal(new Vector2(2, 1), follows.Size);

        original.Size = new Vector2(3, 3);
        // This clone is taken after Size was set, so it inherits the fixed size and ignores the 2
        // by 1 that the sprite would give.
        var fixedSize = Instantiator.Instantiate(original.Entity).GetComponent<SpriteRenderer>()!;
        fixedSize.Sprite = Sprite.Create(new Texture2D(200, 100));
        Assert.Equal(new Vector2(3, 3), fixedSize.Size);
    }
}
