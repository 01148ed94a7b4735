/*
 * Tests how the role system builds roles: the uids it hands out, the order in which a role is set
 * up, and the null and logged error when a table row or a model is missing. ProbeRole.NextSet
 * supplies a UidProbeSet, whose start state writes the uid it sees into a list shared with the
 * test.
 */
using Engine.Core;
using Game.World.Roles;
using Game.World.Roles.States;

namespace Game.Tests.World.Roles;

public sealed class RoleCreationTests : RoleWorld
{
    /// <summary>A start state that records the uid its role carries when it is entered.</summary>
    private sealed class UidProbe(List<int> seen) : AbstractState
    {
        public override void OnEnterState(AbstractFsmRole role)
        {
            base.OnEnterState(role);
            seen.Add(role.GetUid());
        }
    }

    private sealed class UidProbeSet(List<int> seen) : AbstractStateArray
    {
        protected override void CreatState() => Idle = new UidProbe(seen);
    }

    /// <summary>
    /// NextSet is static and would hand this test's states to roles of later tests if it were not
    /// cleared.
    /// </summary>
    public override void Dispose()
    {
        ProbeRole.NextSet = null;
        base.Dispose();
    }

    [Fact]
    public void Roles_are_numbered_from_0_in_creation_order_and_their_start_sees_their_own_uid()
    {
        var seen = new List<int>();
        ProbeRole.NextSet = () => new UidProbeSet(seen);

        var roles = new[] { Create<ProbeRole>(), Create<ProbeRole>(new BossData { RoleId = "1001" }), Create<ProbeRole>() };

        // The list is filled on entering the start state, so these values prove that the uid is
        // set before the role starts.
        Assert.Equal([0, 1, 2], seen);
        Assert.Equal([0, 1, 2], roles.Select(r => r.GetUid()));
    }

    [Fact]
    public void Initialising_fetches_the_animator_then_places_then_starts_the_role()
    {
        var role = Create<ProbeRole>();

        Assert.Equal(["engine", "birth", "state"], role.Seen);
        Assert.NotNull(role.anim);
    }

    [Theory]
    [InlineData("9999", "No role row \"9999\"; the role is not built.")]
    [InlineData("", "No role row \"\"; the role is not built.")]
    public void A_role_without_a_table_row_is_not_built_and_takes_no_uid(string roleId, string error)
    {
        // Calls the role system directly, because Create turns an empty RoleId into 2001 and
        // throws on null.
        Assert.Null(Roles.CreatRole<ProbeRole>(new StaffData { RoleId = roleId }));
        Assert.Contains(error, Host.Errors);
        // Getting 0 here shows that the failed attempt used up no number.
        Assert.Equal(0, Create<ProbeRole>().GetUid());
    }

    [Fact]
    public void A_role_whose_model_is_missing_is_not_built()
    {
        File.Delete(Path.Combine(ResourcesFolder, "Entities", "Roles", "Staff2002.blueprint"));
        // The store is refreshed after the deletion so that it no longer counts on the deleted
        // blueprint.
        Engine.Resources.ResourceStore.Refresh();

        Assert.Null(Roles.CreatRole<ProbeRole>(new StaffData { RoleId = "2002" }));
        Assert.Contains("Entities/Roles/Staff2002.blueprint", Host.Errors);
        Assert.Empty(Entity.FindAll<ProbeRole>());
    }
}
