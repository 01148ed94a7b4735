namespace Game.World.Rooms;

/// <summary>One member of a waiting line: the role's uid and what to tell it when its place changes.</summary>
public sealed class LineUpItemData
{
#pragma warning disable CA1051 // A plain record the line and the line states share.
    public int Uid;

    /// <summary>Takes the member's new index; may be empty.</summary>
    public Action<int>? OnIndexChange;
#pragma warning restore CA1051
}
