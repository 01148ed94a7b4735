using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Objects;
using Sound.State;
using Sound.Tree;

namespace Sound.Players;

/// <summary>Makes, files and starts the player of a child node (the executor's answer to a player that chooses children).</summary>
public delegate ContainerPlayerBase? RecursionCreatePlayer(SubEventDataArg arg, int id, Transform? parent, ContainerTreeElement element,
    Action<ContainerPlayerBase>? playerOverCallParentCallBack);

/// <summary>The callbacks a player gets from the executor.</summary>
public struct ContainerPlayerCallBackArgs
{
    public Action<ContainerPlayerBase>? containerPlayerOverCallManagerCallBack;
    public RecursionCreatePlayer? recursionCreatePlayerCallBack;
    public Action<ContainerPlayerBase>? playOverCallParentCllBack;
    public Func<string, int, Transform?>? findTransformCallBack;

    /// <summary>Never set or read.</summary>
    public Func<string, SubEventDataArg>? findEaseInfoCallBack;
}

/// <summary>
/// The run-time instance of one container node while it plays. Rules for subclasses: leaf players drive one audio
/// object; players that choose children make them through the executor's recursion callback and decide what follows
/// when their children are over; every player reports its own end through <see cref="CurPlayOver"/> exactly once.
/// Each audio-object call happens only when the player has one.
/// </summary>
public class ContainerPlayerBase
{
    public AudioObject? mAudioObject;
    public string ContainerName = string.Empty;
    public int ContainerCacheID;
    public bool mIsStop;
    public ContainerTreeElement? mElement;
    public List<ContainerPlayerBase>? playerChildrenList;
    public ContainerPlayerCallBackArgs containerPlayerCallBackArgs;
    public SubEventDataArg mSubEventDataInArg;
    public GameSaveCache? mGameSaveCache;
    public Transform? m_ParentTrans;

    /// <summary>The kind of this player; the base and the plain leaf report the root kind, which nothing sets.</summary>
    public virtual ContainerType GetContainerType => ContainerType.Root;

    public bool IsStop => mIsStop;

    public bool IsPause { get; set; }

    public virtual void Initialize(SubEventDataArg arg, ContainerTreeElement element, ContainerPlayerCallBackArgs args, GameSaveCache cache, Transform? parent)
    {
        mSubEventDataInArg = arg;
        playerChildrenList = [];
        ContainerName = element.m_Name;
        containerPlayerCallBackArgs = args;
        mElement = element;
        mGameSaveCache = cache;
        m_ParentTrans = parent;
    }

    /// <summary>Seconds a leaf has sounded; 0 for other players.</summary>
    public virtual float ContainerPlayerTimeLength() => 0f;

    public virtual void PlayContainer()
    {
    }

    public virtual void StopContainer(SubEventDataArg arg, bool isForceStop) => mIsStop = true;

    public virtual void OnUpdate(float delta)
    {
    }

    public virtual void CurPlayerAllChildrenOver() => CurPlayOver();

    /// <summary>This instance is over: the executor drops its entry, then the parent hears of it.</summary>
    public void CurPlayOver()
    {
        containerPlayerCallBackArgs.containerPlayerOverCallManagerCallBack?.Invoke(this);
        containerPlayerCallBackArgs.playOverCallParentCllBack?.Invoke(this);
    }

    public void AddChildren(ContainerPlayerBase player) => (playerChildrenList ??= []).Add(player);

    public void OnChildrenPlayerOverCallBack(ContainerPlayerBase? player)
    {
        if (player is null || playerChildrenList is null) return;
        playerChildrenList.Remove(player);
        if (playerChildrenList.Count == 0) CurPlayerAllChildrenOver();
    }

    public bool IsCurPlayerAllChildrenOver() => playerChildrenList is not { Count: > 0 };

    public bool IsSameContainer(ContainerBase container) => ReferenceEquals(mElement?.referenceContainer, container);

    public Engine.Audio.AudioSource? GetAudioSource() => mAudioObject?.GetAudioSource();

    /// <summary>The current pass finishes; no further loop or child follows.</summary>
    public void StopContainerLoop()
    {
        mIsStop = true;
        mAudioObject?.BreakLoop();
    }

    public void PauseContainer(SubEventDataArg arg)
    {
        IsPause = true;
        mAudioObject?.Pause(arg);
        foreach (var child in Children) child.PauseContainer(arg);
    }

    public void ResumeContainer(SubEventDataArg arg)
    {
        IsPause = false;
        var volume = mGameSaveCache?.GetVolume(mElement) ?? 1f;
        mAudioObject?.Resume(arg, volume);
        foreach (var child in Children) child.ResumeContainer(arg);
    }

    public void MuteContainer(SubEventDataArg arg)
    {
        mAudioObject?.Mute(arg);
        foreach (var child in Children) child.MuteContainer(arg);
    }

    public void UnMuteContainer(SubEventDataArg arg)
    {
        if (mAudioObject is { IsMute: true } obj) obj.UnMute(arg, mGameSaveCache?.GetVolume(mElement) ?? 1f);
        foreach (var child in Children) child.UnMuteContainer(arg);
    }

    public void MuteSoundByType(SubEventDataArg arg, ContainerType type)
    {
        if (mElement?.containerType == type) MuteContainer(arg);
        foreach (var child in Children) child.MuteSoundByType(arg, type);
    }

    public void UnMuteSoundByType(SubEventDataArg arg, ContainerType type)
    {
        if (mElement?.containerType == type) UnMuteContainer(arg);
        foreach (var child in Children) child.UnMuteSoundByType(arg, type);
    }

    public void SetVolumeContainer(SubEventDataArg arg)
    {
        if (mAudioObject is { IsMute: true }) return;
        mAudioObject?.SetVolume(arg);
        foreach (var child in Children) child.SetVolumeContainer(arg);
    }

    public void ResetVolumeContainer(SubEventDataArg arg)
    {
        if (mAudioObject is { IsMute: true }) return;
        var withVolume = arg.WithData(mGameSaveCache?.GetVolume(mElement) ?? 1f);
        mAudioObject?.ResetVolume(withVolume);
        foreach (var child in Children) child.SetVolumeContainer(withVolume);
    }

    public void SetPitchContainer(SubEventDataArg arg)
    {
        mAudioObject?.SetPitch(arg);
        foreach (var child in Children) child.SetPitchContainer(arg);
    }

    public void ResetPitchContainer(SubEventDataArg arg)
    {
        var withPitch = arg.WithData(mElement?.GetPitch() ?? 1f);
        mAudioObject?.ResetPitch(withPitch);
        foreach (var child in Children) child.ResetPitchContainer(withPitch);
    }

    public void SetLpfContainer(SubEventDataArg arg) => mAudioObject?.SetLpf(arg);

    public void ResetLpfContainer(SubEventDataArg arg) => mAudioObject?.ResetLpf(arg);

    public void SetHpfContainer(SubEventDataArg arg) => mAudioObject?.SetHpf(arg);

    public void ResetHpfContainer(SubEventDataArg arg) => mAudioObject?.ResetHpf(arg);

    // A child that ends during the walk leaves the list; the walk goes over the children as they stood.
    private ContainerPlayerBase[] Children => playerChildrenList is { Count: > 0 } list ? [.. list] : [];
}

/// <summary>An actor mixer's instance: it plays nothing and never ends.</summary>
public sealed class ActorMixerPlayer : ContainerPlayerBase
{
    public override ContainerType GetContainerType => ContainerType.ActorMixer;
}

/// <summary>A switch container's instance: it plays nothing and never ends.</summary>
public sealed class SwitchContainerPlayer : ContainerPlayerBase
{
    public override ContainerType GetContainerType => ContainerType.SwitchContainer;
}
