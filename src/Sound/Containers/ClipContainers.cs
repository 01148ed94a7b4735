/*
 * Answers which clip a container plays, how long it lasts and what its list of clip references
 * holds. Sound effects and music pass these calls to one clip box, while a voice first picks the
 * box of the language in force and then does the same. Silence has no box and answers from a
 * stored length. Init builds the boxes on top of the defaults made by the base class. Edits change
 * a box and then report the asset as changed through AssetObjectExtension.
 */
using Engine.Audio;
using Sound.Utilities;

namespace Sound.Containers;

/// <summary>Plays one of its clip references, the one in use.</summary>
public class SoundSfxContainer : VQSoundConfig, ICanGetClipInfo, ICanGetAllReferenceAudioClip, INeedFixAudioClipName
{
    /// <summary>
    /// May be null until Init or the first add creates it; until then readers answer null, an empty
    /// string, 0, false or an empty list, and index edits change no clip.
    /// </summary>
    public ReferenceAudioClipBox? mReferenceAudioClipBox;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mReferenceAudioClipBox = new ReferenceAudioClipBox();
        mReferenceAudioClipBox.Init();
    }

    public AudioClip? GetClip(AudioSource? source) => mReferenceAudioClipBox?.GetClip(source);

    public string GetClipName() => mReferenceAudioClipBox?.GetAudioClipName() ?? string.Empty;

    /// <summary>
    /// Full length of the clip in use, in seconds, read by asking the host for the clip; start and
    /// end trims are not subtracted.
    /// </summary>
    public float GetClipLength() => mReferenceAudioClipBox?.GetClipLength() ?? 0f;

    /// <summary>
    /// An index of -1 means the entry in use; any other index outside the list gives null.
    /// </summary>
    public ReferenceAudioClipItemInfo? GetAudioClipItemInfo(int index) => mReferenceAudioClipBox?.GetAudioClipItemInfo(index);

    public List<string> GetAllReferenceAudioClipNameList() => mReferenceAudioClipBox?.GetAllReferenceAudioClipNameList() ?? [];

    public void AddEmptyAudioClip()
    {
        (mReferenceAudioClipBox ??= new ReferenceAudioClipBox()).AddEmpty();
        AssetObjectExtension.OnDataChange(this, false);
    }

    public void AddAudioClip(AudioClip? clip)
    {
        (mReferenceAudioClipBox ??= new ReferenceAudioClipBox()).AddAudioClip(clip);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public AudioClip? GetAudioClipByIndex(int index) => mReferenceAudioClipBox?.GetAudioClipByIndex(index);

    public void SetAudioClipByIndex(int index, AudioClip? clip)
    {
        mReferenceAudioClipBox?.SetAudioClipByIndex(index, clip);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public string GetAudioClipName(int index) => mReferenceAudioClipBox?.GetAudioClipName(index) ?? string.Empty;

    public int GetUseIndex() => mReferenceAudioClipBox?.useIndex ?? 0;

    /// <summary>
    /// An index outside the list selects entry 0, so 5 in a list of three stores 0.
    /// </summary>
    public void SetUseIndex(int index)
    {
        mReferenceAudioClipBox?.SetUseIndex(index);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public void RemoveByIndex(int index)
    {
        mReferenceAudioClipBox?.RemoveByIndex(index);
        AssetObjectExtension.OnDataChange(this, false);
    }

    /// <summary>
    /// True once at least one entry yields a clip longer than 0 seconds, so blank entries alone do
    /// not count; the check loads clips until one qualifies.
    /// </summary>
    public bool HasSetAudioClip() => mReferenceAudioClipBox?.HasSetAudioClip() ?? false;

    /// <summary>
    /// Compares by reference against the clip loaded for each entry, not just the one in use; null
    /// never matches, and only a match saves the asset.
    /// </summary>
    public bool RefreshClipIfSame(AudioClip? clip)
    {
        var same = mReferenceAudioClipBox?.RefreshClipIfSame(clip) ?? false;
        if (same) AssetObjectExtension.OnDataChangeAndSave(this);
        return same;
    }

    public void FixAudioClipName()
    {
    }
}

/// <summary>Music: a clip container that loops endlessly and sounds once at a time.</summary>
public sealed class BGMContainer : SoundSfxContainer
{
    public override void Init(ContainerType kind)
    {
        // Has to come first: the base puts a fresh loop box in place, which would discard loop
        // settings made earlier.
        base.Init(kind);
        InitBGMLoop();
    }

    /// <summary>
    /// Creates the loop box only when it is missing, so calling this on an existing container
    /// overwrites just the loop flag and the loop type.
    /// </summary>
    public void InitBGMLoop()
    {
        mLoopModeBox ??= new LoopModeBox();
        mLoopModeBox.mIsLoop = true;
        mLoopModeBox.mLoopsType = LoopsType.Inifinite;
    }
}

/// <summary>A voice: the clip references of the current voice language.</summary>
public sealed class SoundVoiceContainer : VQSoundConfig, ICanGetClipInfo, ICanGetAllReferenceAudioClip, INeedFixAudioClipName
{
    public ReferenceMultiAudioClipBox? mReferenceMultiAudioClipBox;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mReferenceMultiAudioClipBox = new ReferenceMultiAudioClipBox();
        // Starts with a single, empty box for the language in force at creation; adding a clip
        // under another language creates that language's box.
        mReferenceMultiAudioClipBox.Init(RuntimeUtils.GetNowLanguage());
    }

    public ReferenceMultiAudioClipBox? ReferenceMultiAudioClipBox => mReferenceMultiAudioClipBox;

    /// <summary>The box of the voice language in force now; none when the container has no clips for it.</summary>
    private ReferenceAudioClipBox? Box => mReferenceMultiAudioClipBox?.GetReferenceAudioClipBoxByLanguage(RuntimeUtils.GetNowLanguage());

    /// <summary>
    /// The language is looked up on every call, so a language change takes effect at the next call,
    /// and a language without a box gives null.
    /// </summary>
    public AudioClip? GetClip(AudioSource? source) => Box?.GetClip(source);

    public string GetClipName() => Box?.GetAudioClipName() ?? string.Empty;

    public float GetClipLength() => Box?.GetClipLength() ?? 0f;

    public ReferenceAudioClipItemInfo? GetAudioClipItemInfo(int index) => Box?.GetAudioClipItemInfo(index);

    public List<string> GetAllReferenceAudioClipNameList() => Box?.GetAllReferenceAudioClipNameList() ?? [];

    public void AddEmptyAudioClip()
    {
        (mReferenceMultiAudioClipBox ??= new ReferenceMultiAudioClipBox()).AddEmptyAudioClip(RuntimeUtils.GetNowLanguage());
        AssetObjectExtension.OnDataChange(this, false);
    }

    public void AddAudioClip(AudioClip? clip)
    {
        (mReferenceMultiAudioClipBox ??= new ReferenceMultiAudioClipBox()).AddEmptyAudioClip(RuntimeUtils.GetNowLanguage(), clip);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public AudioClip? GetAudioClipByIndex(int index) => Box?.GetAudioClipByIndex(index);

    public void SetAudioClipByIndex(int index, AudioClip? clip)
    {
        Box?.SetAudioClipByIndex(index, clip);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public string GetAudioClipName(int index) => Box?.GetAudioClipName(index) ?? string.Empty;

    public int GetUseIndex() => Box?.useIndex ?? 0;

    public void SetUseIndex(int index)
    {
        Box?.SetUseIndex(index);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public void RemoveByIndex(int index)
    {
        Box?.RemoveByIndex(index);
        AssetObjectExtension.OnDataChange(this, false);
    }

    public bool HasSetAudioClip() => Box?.HasSetAudioClip() ?? false;

    public bool RefreshClipIfSame(AudioClip? clip)
    {
        // Searches the boxes of all languages, unlike the other lookups here, which see only the
        // current one.
        var same = mReferenceMultiAudioClipBox?.RefreshClipIfSame(clip) ?? false;
        if (same) AssetObjectExtension.OnDataChangeAndSave(this);
        return same;
    }

    public void FixAudioClipName()
    {
    }
}

/// <summary>Silence of a set length, timed like a clip.</summary>
public sealed class SoundEmptyContainer : VQSoundConfig, ICanGetClipInfo
{
    public float mEmptyLength;

    /// <summary>
    /// Silence never loops, whatever the inherited loop box says, and loopsCount keeps the caller's
    /// value.
    /// </summary>
    public override bool GetIsLoop(ref int loopsCount) => false;

    public string GetClipName() => "Empty Sound";

    public float GetClipLength()
    {
        // Writes the correction back to the field: a stored -2 becomes 0 on the first read and
        // stays 0.
        if (mEmptyLength < 0) mEmptyLength = 0;
        return mEmptyLength;
    }

    public AudioClip? GetClip(AudioSource? source) => null;
}
