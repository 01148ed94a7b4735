using Engine.Audio;

namespace Sound.Objects;

/// <summary>
/// Keeps audio objects for reuse: the last one released is the first one reused, and objects whose engine object was
/// destroyed with a scene parent are dropped when they come up. Unbounded; the pool never destroys an object.
/// </summary>
public sealed class PoolManager
{
    public readonly List<AudioObject> mInactiveList = [];
    public readonly List<AudioObject> mActiveList = [];

    public AudioObject Spawn()
    {
        var obj = SpawnInPool() ?? new AudioObject();
        obj.ResetTrans();
        mActiveList.Add(obj);
        return obj;
    }

    public AudioObject? SpawnInPool()
    {
        while (mInactiveList.Count > 0)
        {
            var obj = mInactiveList[^1];
            mInactiveList.RemoveAt(mInactiveList.Count - 1);
            if (obj.MakeSureObject()) return obj;
        }
        return null;
    }

    public void UnSpawn(AudioObject obj)
    {
        if (!mActiveList.Remove(obj)) return;
        mInactiveList.Add(obj);
    }

    public int ActiveListCount() => mActiveList.Count;

    /// <summary>Offers the source of every resting object to the host's clip unloader.</summary>
    public void ReleaseAllInActiveAudioClips()
    {
        foreach (var obj in mInactiveList.ToArray())
        {
            AudioSource? source = obj.GetAudioSource();
            if (source is not null && source != null) SoundManager.UnLoadAsset(source);
        }
    }
}
