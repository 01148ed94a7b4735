using System.Text.Json.Serialization;
using Engine.Mathematics;

namespace Sound.Containers;

/// <summary>
/// Base of the containers that play one child at a time: a play mode, a loop over their children, and the child chosen
/// last, which every instance of the container shares (it starts at -1 when the asset loads).
/// </summary>
public abstract class ChoosingContainer : ContainerBase
{
    public PlayModeType mPlayModeType;
    public LoopModeBox? mLoopModeBox;

    [JsonIgnore]
    public int mCurPlayChildIndex = -1;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mLoopModeBox = new LoopModeBox();
    }

    [JsonIgnore]
    public LoopModeBox? LoopModeBox => mLoopModeBox;

    [JsonIgnore]
    public int CurPlayChildIndex => mCurPlayChildIndex;

    public PlayModeType GetPlayMode() => mPlayModeType;

    public bool GetIsLoop(ref int loopsCount) => mLoopModeBox?.GetIsLoop(ref loopsCount) ?? false;

    /// <summary>The next child, from the first again after the last.</summary>
    public int OrderIndex(int count)
    {
        var i = mCurPlayChildIndex + 1;
        return mCurPlayChildIndex = i < count ? Math.Max(i, 0) : 0;
    }
}

/// <summary>Plays one child at a time, chosen at random or in order.</summary>
public sealed class RandomContainer : ChoosingContainer
{
    public RandomMode mRandomMode;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mRandomMode = RandomMode.DisableRepeats;
        mPlayModeType = PlayModeType.Step;
    }

    public RandomMode GetRandomMode() => mRandomMode;

    public int RandomRepeat(int count) => mCurPlayChildIndex = EngineRandom.Range(0, count);

    /// <summary>Never the same child twice in a row (with two children or more).</summary>
    public int RandomNotRepeat(int count)
    {
        if (count <= 1) return mCurPlayChildIndex = 0;
        int pick;
        do pick = EngineRandom.Range(0, count);
        while (pick == mCurPlayChildIndex);
        return mCurPlayChildIndex = pick;
    }
}

/// <summary>Plays one child at a time, in order or in reverse.</summary>
public sealed class SequenceContainer : ChoosingContainer
{
    public SequenceMode mSequenceMode;

    public SequenceMode GetSequenceMode() => mSequenceMode;

    /// <summary>From the start: the last child, then backwards, then the last again.</summary>
    public int ReverseIndex(int count)
    {
        var i = mCurPlayChildIndex - 1;
        if (i < 0) i = count - 1;
        if (i >= count) i = 0;
        return mCurPlayChildIndex = i;
    }
}
