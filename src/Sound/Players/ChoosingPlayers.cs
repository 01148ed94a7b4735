/*
 * Turns a container node into playing children, by one of two routes. The random and sequence
 * players override GetAChild, which returns a single child per call, and IsContinuePlay, which
 * answers whether another follows. The blend player overrides PlayContainer instead and starts its
 * children in one loop. The choosing players keep no position of their own: the index comes from a
 * call on the container object, given the current child count.
 */
using Sound.Containers;
using Sound.Tree;

namespace Sound.Players;

/// <summary>Plays one child at a time, chosen by the random container's mode.</summary>
public sealed class RandomContainerPlayer : OtherContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.RandomContainer;

    /// <summary>
    /// A container of another type gives false, so nothing continues.
    /// </summary>
    public override bool IsContinuePlay(ContainerBase container) => container is RandomContainer random && ContinueAfterChild(random);

    public override ContainerTreeElement? GetAChild(ContainerTreeElement element)
    {
        if (!Chooses<RandomContainer>(element, null, out var kids, out var random)) return null;
        // A mode outside the three listed takes index 0, the first child.
        var index = random.mRandomMode switch
        {
            RandomMode.DisableRepeats => random.RandomNotRepeat(kids.Count),
            RandomMode.AllowRepeats => random.RandomRepeat(kids.Count),
            RandomMode.Order => random.OrderIndex(kids.Count),
            _ => 0,
        };
        return ChildAt(kids, index);
    }
}

/// <summary>Plays one child at a time, in the sequence container's order.</summary>
public sealed class SequenceContainerPlayer : OtherContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.SequenceContainer;

    public override bool IsContinuePlay(ContainerBase container) => container is SequenceContainer sequence && ContinueAfterChild(sequence);

    public override ContainerTreeElement? GetAChild(ContainerTreeElement element)
    {
        if (!Chooses<SequenceContainer>(element, "referenceContainer转换为SequenceElement失败", out var kids, out var sequence)) return null;
        // The container does the stepping in either direction; any other mode stays on index 0.
        var index = sequence.mSequenceMode switch
        {
            SequenceMode.Reverse => sequence.ReverseIndex(kids.Count),
            SequenceMode.Order => sequence.OrderIndex(kids.Count),
            _ => 0,
        };
        return ChildAt(kids, index);
    }
}

/// <summary>Plays every child at once, each under its own play ID; over when the last child is over.</summary>
public sealed class BlendContainerPlayer : OtherContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.BlendContainer;

    public override void PlayContainer()
    {
        if (mElement is null)
        {
            SoundLog.LogError("播放的Element为null");
            return;
        }
        if (mElement.m_Children is not { Count: > 0 } kids) return;
        // Walks a copy, so a change to the node's child list while a child starts cannot break the
        // loop; children that are not container nodes are skipped.
        foreach (var child in kids.ToArray())
            if (child is ContainerTreeElement c) StartChild(c);
    }
}
