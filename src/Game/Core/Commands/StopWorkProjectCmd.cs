using Foundation.Architecture;

namespace Game.Core.Commands;

/// <summary>Does nothing; nothing sends it.</summary>
public sealed class StopWorkProjectCmd(int roomId) : AbstractCommand
{
    /// <summary>The room named by the sender.</summary>
    public int RoomId { get; } = roomId;

    protected override void OnExecute()
    {
    }
}
