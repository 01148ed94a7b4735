using Engine.Core;
using Game.World.Roles;

namespace Game.World.Triggers;

/// <summary>
/// The foot of a ramp or stairs: it hands a walking role the height points its walk follows over the climb, when the
/// role is dressed for this side (helmet or not) and holds no climb yet.
/// </summary>
public class ClimbingFix : RoleTrigger
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The height points in the order they are passed.</summary>
    public Transform[] climbingFixTransforms = [];

    /// <summary>The axis and sense in which the points are passed.</summary>
    public ClimbingDirection climbingDirection;

    /// <summary>The spot serves roles with their helmet on (true) or off (false).</summary>
    public bool hasHelmet;
#pragma warning restore CA1051

    protected override void OnRoleEnter(AbstractFsmRole role)
    {
        if (TriggerContact.IsShown(TriggerContact.Part(role, TriggerContact.Helmet)) != hasHelmet) return;
        var d = role.FsmData;
        // A climb already begun is finished first; the walk drops its points after the last one.
        if (d.ClimbingFixTransforms is { Length: > 0 }) return;
        d.ClimbingFixTransforms = climbingFixTransforms;
        d.ClimbingDirection = climbingDirection;
    }
}
