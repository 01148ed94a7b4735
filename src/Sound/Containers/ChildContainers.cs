using System.Text.Json.Serialization;
using Engine.Mathematics;

namespace Sound.Containers;

/// <summary>Plays one child at a time, chosen at random or in order.</summary>
public sealed class RandomContainer : ContainerBase
{
    public RandomMode mRandomMode;
    public PlayModeType mPlayModeType;
    public LoopModeBox? mLoopModeBox;

    /// <summary>The child chosen last, shared by every instance of this container.</summary>
    [JsonIgnore]
    public int mCurPlayChildIndex = -1;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mRandomMode = RandomMode.DisableRepeats;
        mPlayModeType = PlayModeType.Step;
        mLoopModeBox = new LoopModeBox();
    }

    [JsonIgnore]
    public LoopModeBox? LoopModeBox => mLoopModeBox;

    [JsonIgnore]
    public int CurPlayChildIndex => mCurPlayChildIndex;

    public RandomMode GetRandomMode() => mRandomMode;

    public PlayModeType GetPlayMode() => mPlayModeType;

    public bool GetIsLoop(ref int loopsCount) => mLoopModeBox?.GetIsLoop(ref loopsCount) ?? false;

    public int OrderIndex(int count) => mCurPlayChildIndex = ChildIndex.Next(mCurPlayChildIndex, count);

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
public sealed class SequenceContainer : ContainerBase
{
    public SequenceMode mSequenceMode;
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

    public SequenceMode GetSequenceMode() => mSequenceMode;

    public PlayModeType GetPlayMode() => mPlayModeType;

    public bool GetIsLoop(ref int loopsCount) => mLoopModeBox?.GetIsLoop(ref loopsCount) ?? false;

    public int OrderIndex(int count) => mCurPlayChildIndex = ChildIndex.Next(mCurPlayChildIndex, count);

    /// <summary>From the start: the last child, then backwards, then the last again.</summary>
    public int ReverseIndex(int count)
    {
        var i = mCurPlayChildIndex - 1;
        if (i < 0) i = count - 1;
        if (i >= count) i = 0;
        return mCurPlayChildIndex = i;
    }
}

internal static class ChildIndex
{
    public static int Next(int current, int count)
    {
        var i = current + 1;
        return i < count ? Math.Max(i, 0) : 0;
    }
}
