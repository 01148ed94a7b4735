using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.World.Triggers;

/// <summary>What the scene's trigger volumes share: the layer test, the entering role, its head and helmet, the door animation.</summary>
internal static class TriggerContact
{
    public const string Head = "head";
    public const string Helmet = "helmet";

    // Names by value, so a door that opens and closes all day builds no strings.
    private static readonly string[] DoorStates = [nameof(ItemAnimName.Open), nameof(ItemAnimName.Close)];

    /// <summary>The collider's object is on one of the layers of <paramref name="mask"/>.</summary>
    public static bool Passes(int mask, Collider other) => other != null && (mask & (1 << other.Entity.Layer)) != 0;

    /// <summary>The role on the entering collider's own object, or none for anything else on those layers.</summary>
    public static AbstractFsmRole? RoleOf(Collider other)
    {
        var role = other.Entity.GetComponent<AbstractFsmRole>();
        return role != null && role.RoleData != null ? role : null;
    }

    /// <summary>The role model's descendant of that name.</summary>
    public static Entity? Part(AbstractRole role, string name) => GameUtil.FindChildByName(role.Transform, name)?.Entity;

    public static bool IsShown(Entity? part) => part != null && part.ActiveInHierarchy;

    public static void Play(Animator? animator, ItemAnimName state)
    {
        if (animator != null) animator.Play(DoorStates[(int)state]);
    }
}
