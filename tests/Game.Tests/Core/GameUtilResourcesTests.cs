/*
 * Checks the GameUtil helpers that load blueprints, sprites and particle effects or change an
 * image's material. Most tests use the shipped content, while the particle test points the
 * resource store at a temporary folder with a minimal blueprint. A failed load is expected to
 * leave the caller's object as it was, or to give null with a logged error.
 */
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using Game.Core.Utils;
using TestSupport;

namespace Game.Tests.Core;

public sealed class GameUtilResourcesTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The entity is created with a RectTransform because the sprite test reads its size after
    /// asking for the native size.
    /// </summary>
    private static Image NewImage() => new Entity("icon", new RectTransform()).AddComponent<Image>();

    [Fact]
    public void A_missing_blueprint_logs_its_full_path_and_gives_nothing()
    {
        // The path is given without an extension, but the logged error must contain the full name
        // with .blueprint.
        Assert.Null(GameUtil.LoadBlueprint("UI/Blueprint/NoSuchPanel", null));
        Assert.Contains("UI/Blueprint/NoSuchPanel.blueprint", host.Errors);
    }

    [Fact]
    public void Atlas_sprites_show_on_images_and_a_missing_sprite_leaves_the_image_alone()
    {
        var image = NewImage();
        GameUtil.LoadAtlasSprite(image, "RoomPanel", "quality_1", setNativeSize: true);
        Assert.NotNull(image.Sprite);
        Assert.True(image.RectTransform!.SizeDelta.X > 0);

        var before = image.Sprite;
        // Covers both ways to miss: a known atlas without that sprite, and an unknown atlas. The
        // earlier sprite must survive both.
        GameUtil.LoadAtlasSprite(image, "RoomPanel", "no_such_sprite", setNativeSize: false);
        GameUtil.LoadAtlasSprite(image, "NoSuchAtlas", "quality_1", setNativeSize: false);
        Assert.Same(before, image.Sprite);

        var company = NewImage();
        GameUtil.LoadUnpackSprite(company, "company_1", "company_1", setNativeSize: false);
        Assert.NotNull(company.Sprite);
    }

    [Fact]
    public void Greying_swaps_in_one_shared_grey_material_and_back()
    {
        var a = NewImage();
        var b = NewImage();
        GameUtil.SetGray(a, true);
        GameUtil.SetGray(b, true);
        Assert.True(a.IsGrey);
        // Both images must hold the same material instance, so greying many images does not create
        // one material each. Turning grey off clears the reference on that image.
        Assert.Same(a.Material, b.Material);
        GameUtil.SetGray(a, false);
        Assert.Null(a.Material);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_particle_effect_loads_under_its_parent_and_removes_itself_after_its_time()
    {
        using var storage = new TestStorage();
        Directory.CreateDirectory(storage.PathOf("Resources", "Particles"));
        File.WriteAllText(storage.PathOf("Resources", "Particles", "Smoke.blueprint"), "{ \"name\": \"Smoke\" }");
        // The content root has to move before the effect is requested, so that the name Smoke
        // resolves to the blueprint written above.
        ResourceStore.ContentRoot = storage.Root;
        var parent = new Entity("room");

        var smoke = GameUtil.LoadParticlesBlueprintSuicide("Smoke", parent.Transform, 1f);

        Assert.NotNull(smoke);
        Assert.Same(parent.Transform, smoke.Transform.Parent);
        host.Step(0.5);
        Assert.True(smoke != null);
        // The effect has a lifetime of 1 second: it still exists after 0.5 and is gone after 1.5
        // in total.
        host.Step(1);
        // The variable still holds a reference here. The engine's own equality treats a destroyed
        // object as null, which is why the operator is used instead of Assert.Null.
        Assert.True(smoke == null);
    }
}
