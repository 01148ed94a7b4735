using System.Globalization;
using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Players;

namespace Sound.Caches;

/// <summary>One running instance of a container.</summary>
public sealed class PlayContainerCacheData
{
    public ContainerBase? containerBase;

    /// <summary>Where the instance sounds (3D containers).</summary>
    public Transform? parentTrans;

    public int containerPlayID;
    public ContainerPlayerBase containerPlayerBase = null!;
}

/// <summary>
/// The running instances of one container name, oldest first. Actions by ID reach the newest instance with that ID;
/// an ID it does not hold (logged) and -1 reach every instance. Ends take effect at the cache's next update, so an
/// instance that ended during a step still counts until then.
/// </summary>
public sealed class PlayContainerCache
{
    public string containerName;
    public readonly List<PlayContainerCacheData> m_PlayContainerList = [];
    public readonly List<PlayContainerCacheData> m_RemovePlayContainerList = [];

    public PlayContainerCache(string containerName) => this.containerName = containerName;

    public void AddPlayCacheData(ContainerBase? container, Transform? parent, int id, ContainerPlayerBase player) =>
        m_PlayContainerList.Add(new PlayContainerCacheData { containerBase = container, parentTrans = parent, containerPlayID = id, containerPlayerBase = player });

    /// <summary>Schedules the oldest entry with the ID for removal at the next update.</summary>
    public void Remove(int id)
    {
        var entry = GetContainerCacheData(id);
        if (entry is not null) m_RemovePlayContainerList.Add(entry);
    }

    public PlayContainerCacheData? GetContainerCacheData(int id) => m_PlayContainerList.Find(e => e.containerPlayID == id);

    public List<PlayContainerCacheData> GetContainerListCacheData() => m_PlayContainerList;

    public void StopAll(SubEventDataArg arg) => ExecuteAll(arg, (p, a) => p.StopContainer(a, false));

    public void Stop(SubEventDataArg arg, int id, bool isForceStop) => Execute(arg, id, (p, a) => p.StopContainer(a, isForceStop));

    public void PauseAll(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.PauseContainer(a));

    public void Pause(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.PauseContainer(a));

    public bool HasPause() => m_PlayContainerList.Exists(e => e.containerPlayerBase.IsPause);

    public void ResumeAll(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.ResumeContainer(a));

    public void Resume(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.ResumeContainer(a));

    public void BreakAll(SubEventDataArg arg) => ExecuteAll(arg, static (p, _) => p.StopContainerLoop());

    public void Break(SubEventDataArg arg, int id) => Execute(arg, id, static (p, _) => p.StopContainerLoop());

    public void MuteAll(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.MuteContainer(a));

    public void Mute(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.MuteContainer(a));

    public void UnMuteAll(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.UnMuteContainer(a));

    public void UnMute(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.UnMuteContainer(a));

    public void MuteByType(SubEventDataArg arg, ContainerType type) => ExecuteAll(arg, (p, a) => p.MuteSoundByType(a, type));

    public void UnMuteByType(SubEventDataArg arg, ContainerType type) => ExecuteAll(arg, (p, a) => p.UnMuteSoundByType(a, type));

    public void SetVolume(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.SetVolumeContainer(a));

    public void ResetVolume(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.ResetVolumeContainer(a));

    public void ResetAllVolume(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.ResetVolumeContainer(a));

    public void SetPitch(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.SetPitchContainer(a));

    public void ResetPitch(SubEventDataArg arg, int id) => Execute(arg, id, static (p, a) => p.ResetPitchContainer(a));

    public void ResetAllPitch(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.ResetPitchContainer(a));

    public void SetLpf(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.SetLpfContainer(a));

    public void SetHpf(SubEventDataArg arg) => ExecuteAll(arg, static (p, a) => p.SetHpfContainer(a));

    public void ResetLpf(SubEventDataArg arg)
    {
        foreach (var e in m_PlayContainerList.ToArray()) e.containerPlayerBase.ResetLpfContainer(arg);
    }

    public void ResetHpf(SubEventDataArg arg)
    {
        foreach (var e in m_PlayContainerList.ToArray()) e.containerPlayerBase.ResetHpfContainer(arg);
    }

    /// <summary>
    /// Whether an instance blocks a mutually exclusive play: any instance for a length of 0 or less, else one that has
    /// sounded for at most <paramref name="mutexLength"/> seconds.
    /// </summary>
    public bool HasMutex(float mutexLength)
    {
        if (mutexLength <= 0) return m_PlayContainerList.Count > 0;
        for (var i = m_PlayContainerList.Count - 1; i >= 0; i--)
            if (m_PlayContainerList[i].containerPlayerBase.ContainerPlayerTimeLength() <= mutexLength) return true;
        return false;
    }

    public string IDsToString() => "<" + string.Join(",", m_PlayContainerList.Select(e => e.containerPlayID.ToString(CultureInfo.InvariantCulture))) + ">";

    public void OnUpdate(float delta)
    {
        // A step only schedules removals; an instance it starts is appended and steps from the next frame on.
        var count = m_PlayContainerList.Count;
        for (var i = count - 1; i >= 0; i--)
            if (i < m_PlayContainerList.Count) m_PlayContainerList[i].containerPlayerBase.OnUpdate(delta);
        for (var i = m_RemovePlayContainerList.Count - 1; i >= 0; i--) m_PlayContainerList.Remove(m_RemovePlayContainerList[i]);
        m_RemovePlayContainerList.Clear();
    }

    /// <summary>Runs the operation on every instance, newest first.</summary>
    public void ExecuteAll(SubEventDataArg arg, Action<ContainerPlayerBase, SubEventDataArg> op)
    {
        var entries = m_PlayContainerList.ToArray();
        for (var i = entries.Length - 1; i >= 0; i--) op(entries[i].containerPlayerBase, arg);
    }

    /// <summary>Runs the operation on the newest instance with the ID; false when none has it.</summary>
    public bool ExecuteByID(SubEventDataArg arg, int id, Action<ContainerPlayerBase, SubEventDataArg> op)
    {
        for (var i = m_PlayContainerList.Count - 1; i >= 0; i--)
        {
            if (m_PlayContainerList[i].containerPlayID != id) continue;
            op(m_PlayContainerList[i].containerPlayerBase, arg);
            return true;
        }
        return false;
    }

    public void Execute(SubEventDataArg arg, int id, Action<ContainerPlayerBase, SubEventDataArg> op)
    {
        if (id == -1)
        {
            ExecuteAll(arg, op);
            return;
        }
        if (ExecuteByID(arg, id, op)) return;
        SoundLog.LogError(string.Format(CultureInfo.InvariantCulture, "对应的容器ID未找到,操作这个容器的所有对象.容器名:{0}  id:{1}  此时的该容器的所有缓存id为:{2}", containerName, id, IDsToString()));
        ExecuteAll(arg, op);
    }
}

/// <summary>The names and temporary play IDs of the instances an event call started.</summary>
public sealed class ExecuteSoundEventReturnData
{
    public Dictionary<string, int>? m_DataDic;

    /// <summary>Records the container's ID; a container already there keeps its first ID (logged).</summary>
    public void AddItem(string containerName, int id)
    {
        m_DataDic ??= [];
        if (m_DataDic.ContainsKey(containerName))
        {
            SoundLog.LogError("事件中不能包含对同一个容器的多次play");
            return;
        }
        m_DataDic[containerName] = id;
    }

    /// <summary>The container's ID, -1 when it is not recorded.</summary>
    public int GetID(string containerName) => m_DataDic is not null && m_DataDic.TryGetValue(containerName, out var id) ? id : -1;
}

/// <summary>
/// Hands out temporary play IDs, 1, 2, 3 and so on for the process. Nothing releases an ID, so they are never reused
/// in a run.
/// </summary>
public static class TempPlayContainerID
{
    private const int MaxTries = 200;
    private static int m_TempContainerID;
    private static readonly HashSet<int> m_ContainerKeyHashSet = [];
    private static int m_OnceGetCount;

    static TempPlayContainerID() => Host.RegisterProcessReset(() =>
    {
        m_TempContainerID = 0;
        m_ContainerKeyHashSet.Clear();
    });

    public static int GetTempID()
    {
        m_OnceGetCount = 0;
        while (true)
        {
            if (++m_OnceGetCount > MaxTries)
            {
                SoundLog.LogError("获取临时ID失败");
                return m_TempContainerID;
            }
            IncreaseID();
            if (m_ContainerKeyHashSet.Add(m_TempContainerID)) return m_TempContainerID;
        }
    }

    /// <summary>The next candidate; past the largest int it wraps to 0.</summary>
    public static void IncreaseID() => m_TempContainerID = m_TempContainerID == int.MaxValue ? 0 : m_TempContainerID + 1;

    public static void ReleaseID(int id) => m_ContainerKeyHashSet.Remove(id);

    public static void Clear() => m_ContainerKeyHashSet.Clear();

    public static string HasSetToList() => "id:\n" + string.Concat(m_ContainerKeyHashSet.Select(id => id.ToString(CultureInfo.InvariantCulture) + " |"));
}
