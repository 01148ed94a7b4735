/*
 * Turns sound events into actions on players. ExecuteSoundEvent walks the rows and gives each an
 * ID, ExecuteSubSoundEvent checks the target and splits actor mixers into their children, and
 * ExecuteSoundByType calls the handler, now or after the row's delay. A play ends in
 * CreateAndTriggerPlayer, which files the new player in a PlayContainerCache by container name;
 * later rows find it again by that name and the ID. Players answer through callbacks, to start
 * child players or to report their end. OnUpdate has to be called regularly, since it steps the
 * caches and finished entries leave there.
 */
using System.Globalization;
using Engine.Core;
using Sound.Caches;
using Sound.Containers;
using Sound.Players;
using Sound.Project;
using Sound.State;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Execution;

/// <summary>
/// The event executor: runs an event's rows in order, decides whether each fires (probability, voice limit, mutual
/// exclusion, ignore list), delays it, fans it out over actor mixers, changes the run-time state and forwards the action
/// to the running instances, which it keeps per container name.
/// </summary>
public sealed partial class PlayContainerManager
{
    /// <summary>
    /// One cache per container name, in order of first play; FindOrCreatePlayContainerCache keeps
    /// the names unique, and an emptied cache stays until ClearAll.
    /// </summary>
    public readonly List<PlayContainerCache> m_PlayContainerCacheList = [];
    public readonly GameSaveCache mGameSaveCache = new();
    public readonly PassFilterCache _passFilterCache;
    /// <summary>
    /// The stop of the oldest instance, armed by HasLimit and run by ExecutePlaySound. Each
    /// HasLimit call overwrites it, so it is valid only for the play being checked.
    /// </summary>
    public Action? _stopCacheData;

    /// <summary>
    /// mGameSaveCache is ready here because field initializers run before the constructor body.
    /// </summary>
    public PlayContainerManager() => _passFilterCache = mGameSaveCache.GetPassFilterCache();

    /// <summary>Runs the event's rows; the result maps each container a play row started to its new play ID.</summary>
    public ExecuteSoundEventReturnData ExecuteSoundEvent(SoundEvent? soundEvent, ExecuteSoundEventReturnData? data, Transform? parent)
    {
        var result = new ExecuteSoundEventReturnData();
        if (soundEvent is null) return result;
        var summary = soundEvent.GetSubEventListFormat();
        if (!string.IsNullOrEmpty(summary)) SoundLog.Log(summary);
        // Walks a copy, so a row whose action changes the event's list does not break the loop.
        foreach (var row in (soundEvent.elementList ?? []).ToArray())
        {
            if (row is null || !row.enableSelf) continue;
            // Chance applies to play rows alone; other kinds run whenever they are enabled.
            if (row.executeSoundType == ExecuteSoundType.Play && !row.IsProbability) continue;
            var containerName = row.referenceContainerBox?.referenceName ?? string.Empty;
            int id;
            // A row without a container name gets -1. A play draws a fresh ID, and any other kind
            // looks up the ID that an earlier play returned in data, or takes -1 when no data is
            // given.
            if (containerName.Length == 0) id = -1;
            else if (row.executeSoundType == ExecuteSoundType.Play)
            {
                id = TempPlayContainerID.GetTempID();
                // Recorded before the row runs, so the caller holds the ID even while the play is
                // still waiting for its delay.
                result.AddItem(containerName, id);
            }
            else id = data?.GetID(containerName) ?? -1;
            row.ExecuteSubEvent(soundEvent.name, parent, id, ExecuteSubSoundEvent);
        }
        return result;
    }

    /// <summary>Plays one node without an event: no fade, a new play ID, no parent, no mutual exclusion.</summary>
    public void PlayContainer(string eventName, SubSoundEvent row)
    {
        var arg = new SubEventDataArg(CurveEase.Linear, 0, 0, SetValueType.Relative);
        // The voice limit and the row's own delay still apply on this path.
        ExecuteSubSoundEvent(arg, row, eventName, row.containerTreeElement, TempPlayContainerID.GetTempID(), null, false);
    }

    /// <summary>Dispatches one row: target checks, actor-mixer fan-out, then now or after its delay.</summary>
    public void ExecuteSubSoundEvent(SubEventDataArg arg, SubSoundEvent row, string eventName, ContainerTreeElement? node, int id, Transform? parent, bool isEvent)
    {
        var kind = row.executeSoundType;
        // Kinds that control everything need no node. The handlers called with node! below rely on
        // this check, so a new kind that uses its node must not count as control-all.
        if (!RuntimeUtils.IsControlAll(kind))
        {
            if (node is null)
            {
                SoundLog.LogError(eventName + " 中的" + kind + "事件没有设置容器");
                return;
            }
            if (node.referenceContainer is null)
            {
                SoundLog.LogError("容器不允许选择根节点的Audio_mixer");
                return;
            }
            // The enum name decides: kinds containing "set" in any case, which includes the Reset
            // kinds, stay on the actor mixer, whose own value they change. Play, Stop, Pause,
            // Resume, Break, Mute and UnMute go to its children instead. Renaming an enum member
            // can therefore change this behaviour.
            if (!kind.ToString().Contains("Set", StringComparison.OrdinalIgnoreCase) && node.containerType == ContainerType.ActorMixer)
            {
                // A mixer without children does nothing. Nested mixers split again in the
                // recursion, the children share one ID, and each child schedules the row's delay
                // for itself.
                var kids = node.m_Children is { Count: > 0 } list ? list.ToArray() : [];
                for (var i = kids.Length - 1; i >= 0; i--)
                    if (kids[i] is ContainerTreeElement child) ExecuteSubSoundEvent(arg, row, eventName, child, id, parent, isEvent);
                return;
            }
        }
        // Limit, mutex and pause are checked when the delay has run out, against what sounds at
        // that moment, because they sit in the handler. A delay of zero or less runs at once.
        if (row.mSubEventDelay > 0)
        {
            VQSoundScript.Instance?.AddDelayTime(eventName, row.referenceContainerBox ?? new ReferenceContainerBox(), row.mSubEventDelay,
                () => ExecuteSoundByType(arg, row, node, id, parent, isEvent));
            return;
        }
        ExecuteSoundByType(arg, row, node, id, parent, isEvent);
    }

    public void ExecuteSoundByType(SubEventDataArg arg, SubSoundEvent row, ContainerTreeElement? node, int id, Transform? parent, bool isEvent)
    {
        // Filter handlers take no ID, so a filter row applies to the container as a whole and not
        // to one play. A value outside the listed kinds does nothing.
        switch (row.executeSoundType)
        {
            case ExecuteSoundType.Play: ExecutePlaySound(arg, row, node!, id, parent, isEvent); break;
            case ExecuteSoundType.Stop: ExecuteStopSound(arg, row, node!, id); break;
            case ExecuteSoundType.StopAll: ExecuteStopAll(arg); break;
            case ExecuteSoundType.Pause: ExecutePause(arg, node!, id); break;
            case ExecuteSoundType.PauseAll: ExecutePauseAll(arg); break;
            case ExecuteSoundType.Resume: ExecuteResume(arg, node!, id); break;
            case ExecuteSoundType.ResumeAll: ExecuteResumeAll(arg); break;
            case ExecuteSoundType.Break: ExecuteBreak(arg, node!, id); break;
            case ExecuteSoundType.SetVolume: ExecuteSetVolumeSound(arg, node!, id); break;
            case ExecuteSoundType.ResetVolume: ExecuteResetVolumeSound(arg, node!, id); break;
            case ExecuteSoundType.ResetVolumeAll: ExecuteResetVolumeAllSound(arg); break;
            case ExecuteSoundType.SetPitch: ExecuteSetPitchSound(arg, node!, id); break;
            case ExecuteSoundType.ResetPitch: ExecuteResetPitchSound(arg, node!, id); break;
            case ExecuteSoundType.ResetPitchAll: ExecuteResetPitchAllSound(arg); break;
            case ExecuteSoundType.Mute: ExecuteMuteSound(arg, node!, id); break;
            case ExecuteSoundType.UnMute: ExecuteUnMuteSound(arg, node!, id); break;
            case ExecuteSoundType.UnMuteAll: ExecuteUnMuteAllSound(arg); break;
            case ExecuteSoundType.MuteBGM: ExecuteMuteBGM(arg); break;
            case ExecuteSoundType.UnMuteBGM: ExecuteUnMuteBGM(arg); break;
            case ExecuteSoundType.MuteOther: ExecuteMuteOther(arg); break;
            case ExecuteSoundType.UnMuteOther: ExecuteUnMuteOther(arg); break;
            case ExecuteSoundType.SetLPF: ExecuteSetLowPassFilter(arg, node!); break;
            case ExecuteSoundType.ResetLPF: ExecuteResetLowPassFilter(arg, node!); break;
            case ExecuteSoundType.ResetLPFAll: ExecuteResetAllLowPassFilter(arg); break;
            case ExecuteSoundType.SetHPF: ExecuteSetHighPassFilter(arg, node!); break;
            case ExecuteSoundType.ResetHPF: ExecuteResetHighPassFilter(arg, node!); break;
            case ExecuteSoundType.ResetHPFAll: ExecuteResetAllHighPassFilter(arg); break;
        }
    }

    /// <summary>Makes the node's player, files it under the node's container and starts it (none for kinds without a player).</summary>
    public ContainerPlayerBase? CreateAndTriggerPlayer(SubEventDataArg arg, int id, Transform? parent, ContainerTreeElement node,
        Action<ContainerPlayerBase>? playerOverCallParentCallBack)
    {
        // Child players started through the recursion callback enter here directly, so neither the
        // voice limit nor the mutex list is asked for them.
        var player = CreateContainerPlayer(node.containerType);
        if (player is null) return null;
        var callbacks = new ContainerPlayerCallBackArgs
        {
            containerPlayerOverCallManagerCallBack = OnPlayerOver,
            recursionCreatePlayerCallBack = CreateAndTriggerPlayer,
            playOverCallParentCllBack = playerOverCallParentCallBack,
            findTransformCallBack = FindParentByContainerNameAndTempID,
        };
        player.Initialize(arg, node, callbacks, mGameSaveCache, parent);
        // Filed before it starts, so a player that ends or looks up its parent transform during
        // PlayContainer already finds its entry.
        AddContainerPlayCache(node.referenceContainer, node.m_Name, id, parent, player);
        player.PlayContainer();
        return player;
    }

    /// <summary>
    /// Root and AudioClipContainer have no player and give null, on which CreateAndTriggerPlayer
    /// stops before anything is filed.
    /// </summary>
    public static ContainerPlayerBase? CreateContainerPlayer(ContainerType kind) => kind switch
    {
        ContainerType.ActorMixer => new ActorMixerPlayer(),
        ContainerType.SwitchContainer => new SwitchContainerPlayer(),
        ContainerType.RandomContainer => new RandomContainerPlayer(),
        ContainerType.SequenceContainer => new SequenceContainerPlayer(),
        ContainerType.BlendContainer => new BlendContainerPlayer(),
        ContainerType.SoundSFX => new SoundSFXPlayer(),
        ContainerType.SoundVoice => new SoundVoicePlayer(),
        ContainerType.SoundEmpty => new SoundEmptyPlayer(),
        ContainerType.BGM => new BGMPlayer(),
        _ => null,
    };

    public void AddContainerPlayCache(ContainerBase? container, string containerName, int id, Transform? parent, ContainerPlayerBase player)
    {
        // Files under the container's name, while the handlers search by the node's m_Name; the
        // two must be equal for later rows to find the instance.
        var cache = FindOrCreatePlayContainerCache(container?.name ?? containerName);
        // OnPlayerOver removes the entry by this ID, so the player must carry the same one as its
        // entry.
        player.ContainerCacheID = id;
        cache.AddPlayCacheData(container, parent, id, player);
    }

    /// <summary>
    /// Null means that the container has not been played since the last ClearAll.
    /// </summary>
    public PlayContainerCache? FindPlayContainerCache(string containerName) => m_PlayContainerCacheList.Find(c => c.containerName == containerName);

    public PlayContainerCache FindOrCreatePlayContainerCache(string containerName)
    {
        var cache = FindPlayContainerCache(containerName);
        if (cache is not null) return cache;
        cache = new PlayContainerCache(containerName);
        m_PlayContainerCacheList.Add(cache);
        return cache;
    }

    /// <summary>A player is over: its entry leaves its own container's cache at that cache's next update.</summary>
    public void OnPlayerOver(ContainerPlayerBase player) => FindPlayContainerCache(player.ContainerName)?.Remove(player.ContainerCacheID);

    /// <summary>Every cache, last created first (caches are only ever added, so a cache a step makes waits for the next).</summary>
    public void OnUpdate(float delta)
    {
        for (var i = m_PlayContainerCacheList.Count - 1; i >= 0; i--) m_PlayContainerCacheList[i].OnUpdate(delta);
    }

    public void AllContainerExecuteEvent(Action<PlayContainerCache> call)
    {
        // The copy keeps the indexes valid if a callback adds a cache or clears the list.
        var caches = m_PlayContainerCacheList.ToArray();
        for (var i = caches.Length - 1; i >= 0; i--) call(caches[i]);
    }

    /// <summary>The callback on the node's cache, then on those of every node below it, in child order.</summary>
    public void ContainerExecuteEvent(ContainerTreeElement node, Action<PlayContainerCache?> call)
    {
        // The callback gets null for a container without a cache, which is why handlers call
        // through c?.
        call(FindPlayContainerCache(node.m_Name));
        SetAllChild(node, call);
    }

    public void SetAllChild(TreeElement node, Action<PlayContainerCache?> call)
    {
        // Goes depth first: a child is called before its own children. A child of another type is
        // skipped together with all below it.
        foreach (var child in node.m_Children?.ToArray() ?? [])
        {
            if (child is not ContainerTreeElement c) continue;
            call(FindPlayContainerCache(c.m_Name));
            SetAllChild(c, call);
        }
    }

    /// <summary>The parent transform filed with the instance (first entry with the ID in the cache of that name).</summary>
    public Transform? FindParentByContainerNameAndTempID(string containerName, int id) =>
        FindPlayContainerCache(containerName)?.GetContainerCacheData(id)?.parentTrans;

    /// <summary>Every instance stops at once (without fade); pending delay tasks stay.</summary>
    public void StopAll()
    {
        foreach (var cache in m_PlayContainerCacheList.ToArray()) cache.StopAll(SubEventDataArg.Immediate);
    }

    /// <summary>
    /// Drops the caches without stopping their players, which then get no more updates or events
    /// from here; call StopAll first if anything may still sound.
    /// </summary>
    public void ClearAll() => m_PlayContainerCacheList.Clear();

    public bool IsBGMMute() => DiskGameCache.IsBGMMute();

    public bool IsOtherMute() => DiskGameCache.IsOtherMute();

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
