using System.Numerics;

namespace Engine.Devices;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in one frame. Positions are pixels with the origin at the bottom-left of the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Set on the pair of touches a mouse wheel notch stands in for.</summary>
    public bool IsSynthetic { get; init; }
}
