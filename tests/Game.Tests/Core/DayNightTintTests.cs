/*
 * Checks how ShadowColor tints a renderer from keyframes of hour and colour. Make builds an entity
 * with a renderer and a configured tint; a test then sets the game clock and calls
 * SetColorWhitTime to apply the colour for that hour. The remaining tests cover a renderer on
 * another entity, a single keyframe and no keyframes at all.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Game.Core;
using Game.Core.Systems;
using TestSupport;

namespace Game.Tests.Core;

public sealed class DayNightTintTests : IDisposable
{
    private static readonly Color Morning = new(1, 0.5f, 0);
    private static readonly Color Evening = new(0, 0.5f, 1);
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passing null as the target makes the tint use the renderer on its own entity. Configure
    /// comes before InitColor, which applies a colour from the keyframes it was given.
    /// </summary>
    private static (ShadowColor Tint, MeshRenderer Renderer) Make(params TimeWithColor[] keys)
    {
        var e = new Entity("Shadow");
        var renderer = e.AddComponent<MeshRenderer>();
        var tint = e.AddComponent<ShadowColor>();
        tint.Configure(null, keys);
        tint.InitColor();
        return (tint, renderer);
    }

    private static TimeWithColor Key(int hour, Color c) => new() { hour = hour, skyColor = c };

    /// <summary>
    /// With keys at 6 and 20, hour 13 lies (13 - 6) / (20 - 6) = 0.5 of the way. Hour 22 is past
    /// the last key and holds the evening colour, while hour 3 is before the first key and gives
    /// the morning colour, so nothing is blended across midnight.
    /// </summary>
    [Theory]
    [InlineData(13, 0.5f)]
    [InlineData(22, 1f)]
    [InlineData(3, 0f)]
    [InlineData(6, 0f)]
    public void The_tint_blends_between_keyframes_and_holds_across_midnight(int hour, float towardsEvening)
    {
        var (tint, renderer) = Make(Key(6, Morning), Key(20, Evening));
        Game.Core.Quorravendel.Interface.GetSystem<TimeSystem>().Test_SetTime(hour, 0, 0);
        tint.SetColorWhitTime();
        var expected = Color.LerpUnclamped(Morning, Evening, towardsEvening);
        // Red and blue are enough here, because green is 0.5 in both keyframes and cannot show a
        // wrong blend.
        Assert.Equal(expected.R, renderer.Material.Color.R, 4);
        Assert.Equal(expected.B, renderer.Material.Color.B, 4);
    }

    [Fact]
    public void A_renderer_set_on_another_entity_is_switched_on_and_tinted_instead_of_its_own()
    {
        var plane = new Entity("ShadowPlane");
        var target = plane.AddComponent<MeshRenderer>();
        // Switched off first, so the later check on ActiveSelf proves that InitColor turned the
        // entity on.
        plane.SetActive(false);
        var e = new Entity("Shadow");
        var own = e.AddComponent<MeshRenderer>();
        var tint = e.AddComponent<ShadowColor>();
        tint.Configure(target, Key(8, Evening));

        tint.InitColor();

        Assert.True(plane.ActiveSelf);
        Assert.Equal(Evening, target.Material.Color);
        // The entity's own renderer must not get a material instance once another target is set.
        Assert.False(own.HasInstanceMaterial);
    }

    [Fact]
    public void One_keyframe_gives_its_colour_all_day_and_none_leaves_the_material_alone()
    {
        var (tint, renderer) = Make(Key(8, Evening));
        // Hour 15 is well away from the single key at 8, so the colour has to hold without a
        // second key to blend towards.
        Game.Core.Quorravendel.Interface.GetSystem<TimeSystem>().Test_SetTime(15, 0, 0);
        tint.SetColorWhitTime();
        Assert.Equal(Evening, renderer.Material.Color);

        var bare = new Entity("Bare");
        var plain = bare.AddComponent<MeshRenderer>();
        var none = bare.AddComponent<ShadowColor>();
        // Configure is left out on purpose, so InitColor runs with neither keyframes nor a target.
        none.InitColor();
        Assert.False(plain.HasInstanceMaterial);
    }
}
