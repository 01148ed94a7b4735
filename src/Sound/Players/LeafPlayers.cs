using Engine.Core;
using Sound.Containers;
using Sound.Execution;

namespace Sound.Players;

/// <summary>
/// A player that sounds: it takes a pooled audio object, binds it to its node and starts it. A 3D container played
/// with a parent transform sounds there; anything else sounds on the sound engine's own object.
/// </summary>
public class SoundContainerPlayer : ContainerPlayerBase
{
    /// <summary>Whether this kind may sound at the instance's parent transform (music never does).</summary>
    protected virtual bool CanPlaceIn3D => true;

    public override void PlayContainer()
    {
        if (mElement?.referenceContainer is not VQSoundConfig container) return;
        var parent = containerPlayerCallBackArgs.findTransformCallBack?.Invoke(ContainerName, ContainerCacheID);
        var script = VQSoundScript.Instance;
        if (script is null) return;
        var at3D = CanPlaceIn3D && parent is not null && parent != null && container.GetIs3DSound();
        mAudioObject = script.SpawnAudioObject(at3D ? parent! : script.Transform, at3D);
        mAudioObject.SetAudioObjectInfo(mElement, container, OnAudioPlayOver, mGameSaveCache!);
        mAudioObject.SetSubEventFadeInfo(mSubEventDataInArg);
        mAudioObject.Play();
    }

    public override void StopContainer(SubEventDataArg arg, bool isForceStop)
    {
        mIsStop = true;
        mAudioObject?.FadeStop(arg.timeLength, isForceStop);
    }

    public override void OnUpdate(float delta) => mAudioObject?.OnUpdate();

    public override float ContainerPlayerTimeLength() => mAudioObject?.GetAudioPlayLengthRemain() ?? 0f;

    public void OnAudioPlayOver() => CurPlayOver();
}

public sealed class SoundSFXPlayer : SoundContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.SoundSFX;
}

/// <summary>A voice: the container's clip for the current voice language.</summary>
public sealed class SoundVoicePlayer : SoundContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.SoundVoice;
}

/// <summary>Silence of the container's length.</summary>
public sealed class SoundEmptyPlayer : SoundContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.SoundEmpty;
}

/// <summary>Music: always on the sound engine's object.</summary>
public sealed class BGMPlayer : SoundContainerPlayer
{
    public override ContainerType GetContainerType => ContainerType.BGM;

    protected override bool CanPlaceIn3D => false;
}

/// <summary>
/// Base of the players that choose children (random, sequence, blend). The container's start delay applies once, before
/// the first child; what follows a finished child is the container's play mode and loop.
/// </summary>
public abstract class OtherContainerPlayer : ContainerPlayerBase
{
    public int mLoopsCount;
    public bool mIsOtherContainerPlayDelay;
    public List<int> mPlayedChildIDList = [];
    public Caches.DelayTask? mDelayTask;

    public override void Initialize(SubEventDataArg arg, Tree.ContainerTreeElement element, ContainerPlayerCallBackArgs args, State.GameSaveCache cache, Transform? parent)
    {
        base.Initialize(arg, element, args, cache, parent);
        mPlayedChildIDList = [];
        mIsOtherContainerPlayDelay = false;
    }

    public override void PlayContainer()
    {
        if (mElement is null)
        {
            SoundLog.LogError("播放的Element为null");
            return;
        }
        if (!mIsOtherContainerPlayDelay)
        {
            DelayPlayChildContainer();
            return;
        }
        PlayChildContainer();
    }

    public void DelayPlayChildContainer()
    {
        mIsOtherContainerPlayDelay = true;
        var container = mElement!.referenceContainer;
        if (container is null)
        {
            SoundLog.LogError("element引用的Asset为null");
            return;
        }
        var delay = container.ContainerDelay;
        if (delay <= 0) PlayChildContainer();
        else mDelayTask = VQSoundScript.Instance?.AddDelayTime(mElement.m_ID, delay, PlayChildContainer);
    }

    public void PlayChildContainer()
    {
        mDelayTask = null;
        if (mElement is null || GetAChild(mElement) is not { } child) return;
        AddPlayedChildID(child.m_ID);
        StartChild(child);
    }

    public override void StopContainer(SubEventDataArg arg, bool isForceStop)
    {
        mIsStop = true;
        VQSoundScript.Instance?.RemoveDelayTime(mDelayTask);
        var children = playerChildrenList is { Count: > 0 } list ? list.ToArray() : [];
        for (var i = children.Length - 1; i >= 0; i--) children[i].StopContainer(arg, isForceStop);
    }

    /// <summary>The children are over: the next child when the container goes on, else this instance is over.</summary>
    public override void CurPlayerAllChildrenOver()
    {
        if (mElement?.referenceContainer is { } container && IsContinuePlay(container)) PlayContainer();
        else CurPlayOver();
    }

    public void JudgeNextStep(bool isContinuePlay)
    {
        if (isContinuePlay) PlayContainer();
        else CurPlayOver();
    }

    public void AddPlayedChildID(int id)
    {
        if (!mPlayedChildIDList.Contains(id)) mPlayedChildIDList.Add(id);
    }

    public bool IsPlayedChildRound() =>
        mElement?.m_Children is not { } kids || kids.TrueForAll(k => mPlayedChildIDList.Contains(k.m_ID));

    public void ClearChildPlayedID() => mPlayedChildIDList.Clear();

    public virtual bool IsContinuePlay(ContainerBase container) => false;

    public virtual Tree.ContainerTreeElement? GetAChild(Tree.ContainerTreeElement element) => null;

    /// <summary>Makes, files and starts a child's player under a new play ID.</summary>
    protected void StartChild(Tree.ContainerTreeElement child)
    {
        var id = Caches.TempPlayContainerID.GetTempID();
        var make = containerPlayerCallBackArgs.recursionCreatePlayerCallBack;
        var player = make?.Invoke(mSubEventDataInArg, id, m_ParentTrans, child, OnChildrenPlayerOverCallBack);
        if (player is not null) AddChildren(player);
    }

    /// <summary>
    /// Whether another child follows: never after a stop or in step mode; in continue mode while the cycle has
    /// children left, and after a full cycle when the container loops.
    /// </summary>
    protected bool ContinueAfterChild(ChoosingContainer container)
    {
        if (mIsStop || container.mPlayModeType == PlayModeType.Step) return false;
        if (!IsPlayedChildRound()) return true;
        ClearChildPlayedID();
        return container.GetIsLoop(ref mLoopsCount);
    }

    /// <summary>The node's children and its container of the kind this player chooses with; false (logged) without them.</summary>
    protected static bool Chooses<T>(Tree.ContainerTreeElement element, string? wrongKind, out List<Tree.TreeElement> kids, out T container)
        where T : ContainerBase
    {
        kids = element.m_Children ?? [];
        container = null!;
        if (kids.Count == 0) return false;
        var asset = element.referenceContainer;
        if (asset is null)
        {
            SoundLog.LogError("element引用的Asset为null");
            return false;
        }
        if (asset is not T typed)
        {
            if (wrongKind is not null) SoundLog.LogError(wrongKind);
            return false;
        }
        container = typed;
        return true;
    }

    protected static Tree.ContainerTreeElement? ChildAt(List<Tree.TreeElement> kids, int index) =>
        index >= 0 && index < kids.Count ? kids[index] as Tree.ContainerTreeElement : null;
}
