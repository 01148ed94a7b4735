using System.Numerics;
using Engine.Core;

namespace Game.World.Rooms;

/// <summary>
/// A waiting line behind a head point: members stand one behind the other against the head's forward axis. Joining
/// is never refused; when a member leaves, everyone from its place backwards is told their new index.
/// </summary>
public sealed class QueueObject : Behaviour
{
#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The front of the line; its forward axis points the way the line faces.</summary>
    public Transform? head;

    /// <summary>Distance between two members.</summary>
    public float roleSpace = 1f;

    /// <summary>The capacity <see cref="CheckCanEnqueue"/> reports against; -1 means no limit.</summary>
    public int maxLineCount = 5;

    /// <summary>Members after the last join or leave.</summary>
    public int nowLineCount;

    public int equipmentId;
    public int roomId;
#pragma warning restore CA1051

    private readonly List<LineUpItemData> _mCurrentList = [];

    public int GetInQueueRoleCount() => _mCurrentList.Count;

    /// <summary>Whether a member with this uid stands in the line.</summary>
    public bool Contains(int uid) => _mCurrentList.Exists(m => m.Uid == uid);

    /// <summary>Whether the line is below its capacity; joining does not ask it.</summary>
    public bool CheckCanEnqueue() => maxLineCount == -1 || _mCurrentList.Count < maxLineCount;

    /// <summary>Appends a member and gives its index, the new last place.</summary>
    public int Enqueue(LineUpItemData itemData)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        _mCurrentList.Add(itemData);
        nowLineCount = _mCurrentList.Count;
        return _mCurrentList.Count - 1;
    }

    /// <summary>
    /// Removes the first member with this uid and tells every member from its place on its new index. An absent uid
    /// removes nothing and tells every member its index again.
    /// </summary>
    public void Dequeue(int uid)
    {
        var k = _mCurrentList.FindIndex(m => m.Uid == uid);
        if (k >= 0) _mCurrentList.RemoveAt(k);
        else k = 0;
        // A callback may not change the line, but index by index keeps the walk safe if one does.
        for (var j = k; j < _mCurrentList.Count; j++) _mCurrentList[j].OnIndexChange?.Invoke(j);
        nowLineCount = _mCurrentList.Count;
    }

    /// <summary>The position and facing of place <paramref name="index"/>.</summary>
    public (Vector3 Position, Vector3 Forward) GetTargetPosInfo(int index)
    {
        var t = head != null ? head : Transform;
        var forward = t.Forward;
        return (t.Position - forward * (roleSpace * index), forward);
    }
}
