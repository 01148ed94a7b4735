using Sound.Containers;
using Sound.Tree;

namespace Sound.Players;

/// <summary>Plays one child at a time, chosen by the random container's mode.</summary>
public sealed class RandomContainerPlayer : OtherContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.RandomContainer;

    public override bool IsContinuePlay(ContainerBase container) =>
        container is RandomContainer random && ContinueAfterChild(random.mPlayModeType, () => random.GetIsLoop(ref mLoopsCount));

    public override ContainerTreeElement? GetAChild(ContainerTreeElement element)
    {
        if (element.m_Children is not { Count: > 0 } kids) return null;
        var container = element.referenceContainer;
        if (container is null)
        {
            SoundLog.LogError("element引用的Asset为null");
            return null;
        }
        if (container is not RandomContainer random) return null;
        var index = random.mRandomMode switch
        {
            RandomMode.DisableRepeats => random.RandomNotRepeat(kids.Count),
            RandomMode.AllowRepeats => random.RandomRepeat(kids.Count),
            RandomMode.Order => random.OrderIndex(kids.Count),
            _ => 0,
        };
        return index >= 0 && index < kids.Count ? kids[index] as ContainerTreeElement : null;
    }
}

/// <summary>Plays one child at a time, in the sequence container's order.</summary>
public sealed class SequenceContainerPlayer : OtherContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.SequenceContainer;

    public override bool IsContinuePlay(ContainerBase container) =>
        container is SequenceContainer sequence && ContinueAfterChild(sequence.mPlayModeType, () => sequence.GetIsLoop(ref mLoopsCount));

    public override ContainerTreeElement? GetAChild(ContainerTreeElement element)
    {
        if (element.m_Children is not { Count: > 0 } kids) return null;
        var container = element.referenceContainer;
        if (container is null)
        {
            SoundLog.LogError("element引用的Asset为null");
            return null;
        }
        if (container is not SequenceContainer sequence)
        {
            SoundLog.LogError("referenceContainer转换为SequenceElement失败");
            return null;
        }
        var index = sequence.mSequenceMode switch
        {
            SequenceMode.Reverse => sequence.ReverseIndex(kids.Count),
            SequenceMode.Order => sequence.OrderIndex(kids.Count),
            _ => 0,
        };
        return index >= 0 && index < kids.Count ? kids[index] as ContainerTreeElement : null;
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
        foreach (var child in kids.ToArray())
            if (child is ContainerTreeElement c) StartChild(c);
    }
}
