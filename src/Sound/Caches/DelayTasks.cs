using Sound.Tree;

namespace Sound.Caches;

public enum TimeDelayState
{
    NoStart = 0,
    Started = 1,
    Finished = 2,
}

/// <summary>One delayed callback: a delayed event row or a container's start delay.</summary>
public sealed class DelayTask
{
    public float startTime;
    public float seconds;
    public float endTime;

    /// <summary>A container's own start delay rather than a delayed row; descriptive only.</summary>
    public bool fromContainer;
    public string subEventName = string.Empty;
    public string containerNmae = string.Empty;
    public Action? onFinish;
    public Action<DelayTask>? onFinishCache;
    public TimeDelayState timeDelayState;
}

/// <summary>
/// Delay tasks on a clock that is the single-precision sum of the sound engine's steps. A task starts at the first
/// step after it was added and fires at the first step at which the clock has reached its end, in order of addition.
/// </summary>
public sealed class VQSoundTimeSystem
{
    public float mCurSeconds;
    public readonly LinkedList<DelayTask> mLinkedList = new();

    public DelayTask AddDelayTask(float seconds, Action callback, bool isFromContainer, string subEventName, string containerName)
    {
        var task = new DelayTask
        {
            seconds = seconds,
            onFinish = callback,
            fromContainer = isFromContainer,
            subEventName = subEventName,
            containerNmae = containerName,
            timeDelayState = TimeDelayState.NoStart,
        };
        mLinkedList.AddLast(task);
        return task;
    }

    public void RemoveDelayTime(DelayTask task) => mLinkedList.Remove(task);

    public void RemoveAllDelayTime() => mLinkedList.Clear();

    public void OnUpdate(float delta)
    {
        mCurSeconds += delta;
        for (var node = mLinkedList.First; node is not null;)
        {
            var next = node.Next;
            var task = node.Value;
            if (task.timeDelayState == TimeDelayState.Started && task.endTime <= mCurSeconds)
            {
                mLinkedList.Remove(node);
                task.onFinishCache?.Invoke(task);
                var finish = task.onFinish;
                task.onFinish = null;
                finish?.Invoke();
                task.timeDelayState = TimeDelayState.Finished;
            }
            else if (task.timeDelayState == TimeDelayState.NoStart)
            {
                task.timeDelayState = TimeDelayState.Started;
                task.startTime = mCurSeconds;
                task.endTime = mCurSeconds + task.seconds;
            }
            // A callback that cancelled the successor ends this step's walk; what is left comes next step.
            node = next?.List is null ? null : next;
        }
    }
}

/// <summary>Delay tasks indexed by the container-tree node they belong to, so a stop can cancel everything below a node.</summary>
public sealed class CacheDelayTaskSystem
{
    public readonly VQSoundTimeSystem m_VQSoundTimeSystem = new();
    public readonly Dictionary<int, List<DelayTask>> m_CacheCallBackDic = [];

    public DelayTask AddDelayTask(int treeElementID, float seconds, Action callback, bool isFromContainer, string subEventName, string containerName)
    {
        var task = m_VQSoundTimeSystem.AddDelayTask(seconds, callback, isFromContainer, subEventName, containerName);
        task.onFinishCache = RemoveFromCache;
        if (!m_CacheCallBackDic.TryGetValue(treeElementID, out var list)) m_CacheCallBackDic[treeElementID] = list = [];
        list.Add(task);
        return task;
    }

    public void RemoveDelayTime(DelayTask task)
    {
        m_VQSoundTimeSystem.RemoveDelayTime(task);
        RemoveFromCache(task);
    }

    /// <summary>Cancels every task filed under the node or any node below it.</summary>
    public void RemoveDelayTime(TreeElement node)
    {
        foreach (var child in node.m_Children ?? []) RemoveDelayTime(child);
        if (!m_CacheCallBackDic.Remove(node.m_ID, out var list)) return;
        foreach (var task in list) m_VQSoundTimeSystem.RemoveDelayTime(task);
    }

    public void RemoveFromCache(DelayTask task)
    {
        foreach (var (id, list) in m_CacheCallBackDic)
        {
            if (!list.Remove(task)) continue;
            if (list.Count == 0 && id != -1) m_CacheCallBackDic.Remove(id);
            return;
        }
    }

    public void RemoveAllDelayTime()
    {
        m_CacheCallBackDic.Clear();
        m_VQSoundTimeSystem.RemoveAllDelayTime();
    }

    public void OnUpdate(float delta) => m_VQSoundTimeSystem.OnUpdate(delta);
}
