/*
 * Loads shipped content through the test host and checks that the configuration tables, the
 * blueprint files and the names used by game code agree. The role and equipment tests walk the
 * rows of a table and build model paths from them, while the other two use fixed paths. Model
 * loading goes through Make, which fails the running test with the path when a blueprint cannot be
 * loaded. The host is created before each test and disposed after it, because xUnit builds a new
 * instance of the class per test.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Game.Core.Config;
using Game.World.Roles;
using TestSupport;

namespace Game.Tests.Content;

/// <summary>The models the game loads by path: roles, equipment per level, carried props and particles.</summary>
public sealed class WorldModelsTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a path without its extension. The message carries the path because callers run this in
    /// loops, where a bare failure would not show which asset is absent.
    /// </summary>
    private static Entity Make(string path)
    {
        var e = ResourceStore.Load<Blueprint>(path + ".blueprint")?.Instantiate();
        Assert.True(e is not null, $"{path} does not load");
        return e;
    }

    [Fact]
    public void Every_role_model_plays_every_role_state_and_has_its_hand_head_helmet_and_collider()
    {
        var worker = LayerMask.NameToLayer("Worker");
        foreach (var row in RoleTemplateData.Instance!.data)
        {
            var role = Make(row.ModelPath);
            var animator = role.GetComponent<Animator>()!;
            // States are looked up by enum member name, so renaming a member without renaming the
            // animator state fails here.
            Assert.All(Enum.GetNames<RoleAnimName>(), s => Assert.True(animator.Controller!.Find(s) is not null, $"{row.key} cannot play {s}"));
            // Pins the number of states, so adding or removing an enum member has to be matched by
            // a deliberate change to this test.
            Assert.Equal(21, Enum.GetNames<RoleAnimName>().Length);
            Assert.True(role.Transform.FindDeep("Point001") is not null, $"{row.key} has no hand point");
            Assert.True(role.Transform.FindDeep("head")!.Entity.ActiveSelf, $"{row.key} hides its head indoors");
            Assert.False(role.Transform.FindDeep("helmet")!.Entity.ActiveSelf, $"{row.key} wears its helmet indoors");
            Assert.Equal(worker, role.Layer);
            // The pattern rejects a missing collider as well as a trigger one, since null does not
            // match it.
            Assert.True(role.GetComponent<Collider>() is { IsTrigger: false }, $"{row.key} has no solid collider on its root");
        }
        // The loop above passes on an empty table, so these two rows are required by key.
        Assert.Contains(RoleTemplateData.Instance.data, r => r.key == "1001");
        Assert.Contains(RoleTemplateData.Instance.data, r => r.key == "1002");
    }

    /// <summary>Each level loads its own model, and each looks different from the level below (more or bigger parts, other colours).</summary>
    [Fact]
    public void Every_equipment_level_has_a_model_that_shows_the_level()
    {
        foreach (var row in RoomEquipTemplateData.Instance!.data)
        {
            // The longer of the two price lists sets the number of levels: "100,200,300" with
            // "5,5" gives 3. Empty entries are dropped, so "100,200," counts as 2, and a row with
            // two empty lists has no levels to check.
            var levels = Math.Max(row.LevelUpMoney.Split(',', StringSplitOptions.RemoveEmptyEntries).Length,
                row.LevelUpDiamond.Split(',', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.True(row.UpdateModel, $"{row.key}: one model for every level");
            // Reset for each row, so level 1 is compared with null and passes, and a model is not
            // compared with the previous row's last level.
            string? below = null;
            for (var level = 1; level <= levels; level++)
            {
                var model = Make(row.Model + level.ToString(CultureInfo.InvariantCulture));
                // Describes a model as one text of name, colour and world scale per renderer.
                // Sorting makes the order of the children irrelevant. Scale is rounded to two
                // decimals, so 1.001 and 1.004 count as equal, and a change of position or mesh
                // alone does not count as a new look.
                var look = string.Join(";", model.GetComponentsInChildren<MeshRenderer>()
                    .Select(r => FormattableString.Invariant($"{r.Entity.Name}:{r.SharedMaterial?.Color}:{r.Transform.LossyScale:F2}")).Order());
                // Only neighbouring levels are compared; level 3 may look like level 1 without
                // failing.
                Assert.True(look != below, $"{row.Model} level {level} looks like level {level - 1}");
                below = look;
                EngineObject.DestroyImmediate(model);
            }
        }
    }

    [Fact]
    public void Consoles_hold_their_product_roots_and_play_work_and_open()
    {
        var console = Make("Entities/Equip/Machine1");
        Assert.True(console.GetComponent<Animator>()!.HasState("Work") && console.GetComponent<Animator>()!.HasState("Open"));
        Assert.NotNull(console.Transform.FindDeep("boxRoot"));
        Assert.NotNull(console.Transform.FindDeep("liquidRoot"));
    }

    [Fact]
    public void The_props_and_particles_the_states_name_are_there()
    {
        // The result is dropped because Make itself asserts that the blueprint loads.
        foreach (var name in new[] { "Shovel", "facility_boxNoCover", "facility_Boxcarrot", "facility_Boxtomato", "facility_Boxcorn", "facility_Boxpumpkin", "facility_BoxPotat", "facility_box" })
            Make("Entities/Scene1/Product/" + name);
        var can = Make("Entities/Scene1/Product/facility_liquid1").GetComponent<Animator>()!;
        Assert.All(new[] { "fill1_idle", "fill2_idle", "fill3_idle" }, s => Assert.True(can.HasState(s), s));
        foreach (var name in new[] { "Sleep", "BuildSmoke", "StartSmoke", "Windstorm" })
            Assert.NotEmpty(Make("Particles/" + name).GetComponentsInChildren<ParticleEmitter>());
    }
}
