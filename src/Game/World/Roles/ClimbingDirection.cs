namespace Game.World.Roles;

/// <summary>The axis and sense in which a role passes the height points of a ramp or stairs.</summary>
public enum ClimbingDirection
{
    None = 0,
    /// <summary>x rising.</summary>
    Right = 1,
    /// <summary>x falling.</summary>
    Left = 2,
    /// <summary>z rising.</summary>
    Front = 3,
    /// <summary>z falling.</summary>
    Back = 4,
}
