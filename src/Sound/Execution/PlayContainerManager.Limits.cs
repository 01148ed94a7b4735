using Sound.Containers;
using Sound.Project;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Execution;

// Whether a play may start: the voice limit along the parent chain, and mutual exclusion with sounding containers.
public sealed partial class PlayContainerManager
{
    /// <summary>
    /// Whether the node's voice limit refuses another instance. With the oldest giving way, the play goes on and the
    /// stop of the oldest instance is armed for the play to run first.
    /// </summary>
    public bool HasLimit(ContainerTreeElement node)
    {
        _stopCacheData = null;
        var box = node.GetAudioLimitBox();
        if (box is null || (box.ignoreParent && !box.limitSound)) return false;
        var (limited, count, discard) = GetLimitCount(node, box);
        if (!limited) return false;
        var cache = FindPlayContainerCache(node.m_Name);
        if (cache is null || cache.m_PlayContainerList.Count < count) return false;
        var line = Format("{0} : {1} 被限制了({2})", node.containerType, node.m_Name, discard);
        if (discard == DiscardType.DiscardNewest)
        {
            SoundLog.Log(line);
            return true;
        }
        _stopCacheData = () =>
        {
            SoundLog.Log(line);
            if (cache.m_PlayContainerList.Count == 0) return;
            var oldest = cache.m_PlayContainerList[0];
            cache.Stop(SubEventDataArg.Immediate, oldest.containerPlayID, true);
            cache.m_PlayContainerList.Remove(oldest);
        };
        return false;
    }

    /// <summary>The tightest limit along the parents, unless a box ignores its parents or already allows one instance.</summary>
    public static (bool Limited, int Count, DiscardType Discard) GetLimitCount(ContainerTreeElement node, AudioLimitBox box)
    {
        var current = box;
        TreeElement at = node;
        while (!current.ignoreParent && !(current.limitSound && current.limitCount == 1))
        {
            if (at.m_Parent is not ContainerTreeElement parent || parent.containerType == ContainerType.Root) break;
            if (parent.GetAudioLimitBox() is { } p)
            {
                if (!current.limitSound) { if (p.limitSound) current = p; }
                else if (p.limitSound && p.limitCount < current.limitCount) current = p;
            }
            at = parent;
        }
        return (current.limitSound, current.limitCount, current.discardType);
    }

    /// <summary>Whether a mutex entry of the row is sounding, which refuses the play (logged).</summary>
    public bool HasMutex(SubSoundEvent row)
    {
        foreach (var entry in row.mMutexList ?? [])
        {
            if (entry.containerTreeElement is not { } node) continue;
            var blocked = node.referenceContainer is ICanGetClipInfo ? AudioClipHasMutex(node, entry.mutexLength) : HasMutex(node, entry.mutexLength);
            if (!blocked) continue;
            SoundLog.Log("事件:Play " + row.referenceContainerBox?.referenceName + " 被互斥掉了");
            return true;
        }
        return false;
    }

    /// <summary>A clip container blocks for at most its clip's span plus its end blank.</summary>
    public bool AudioClipHasMutex(ContainerTreeElement node, float length)
    {
        if (RuntimeUtils.GetAudioClipItemInfo(node) is not { } item) return false;
        var span = Math.Min(item.GetActualLength(), length) + (item.GetAudioClipInfo().endBlankLength);
        return HasMutex(node, span);
    }

    public bool HasMutex(ContainerTreeElement node, float length)
    {
        if (node.m_Children is { Count: > 0 } kids)
        {
            for (var i = kids.Count - 1; i >= 0; i--)
            {
                if (kids[i] is not ContainerTreeElement child) continue;
                var hit = child.referenceContainer is ICanGetClipInfo ? AudioClipHasMutex(child, length) : HasMutex(child, length);
                if (hit) return true;
            }
            return false;
        }
        if (node.referenceContainer is not ICanGetClipInfo) return false;
        var cache = FindPlayContainerCache(node.referenceContainer.name);
        return cache is not null && cache.HasMutex(length);
    }

    public bool HasPauseContainerPlayer(ContainerTreeElement node) => FindPlayContainerCache(node.m_Name)?.HasPause() ?? false;
}
