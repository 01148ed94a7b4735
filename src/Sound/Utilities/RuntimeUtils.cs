using Engine.App;
using Engine.Audio;
using Foundation.Settings;
using Sound.Authoring;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Tree;

namespace Sound.Utilities;

/// <summary>The sound middleware's curves, languages, value cutting and other small stateless helpers.</summary>
public static class RuntimeUtils
{
    public const float HalfPai = 1.5707964f;
    public const float DoublePai = 6.2831855f;

    private static string? m_ProjectName;

    /// <summary>
    /// The value of <paramref name="curve"/> at <paramref name="time"/> into a ramp of <paramref name="duration"/>: 1 once
    /// the ramp is over (also for a ramp of no length), else the curve at time / duration.
    /// </summary>
    public static float EvaluateIn(CurveEase curve, float time, float duration)
    {
        if (time >= duration) return 1f;
        var x = time / duration;
        switch (curve)
        {
            case CurveEase.Logarithmic1:
                return MathF.Abs(time - duration) < 0.01f ? 1f : 1f - MathF.Pow(2f, -10f * time / duration);
            case CurveEase.Sine:
                var s = x - 1f;
                return (s * s * s) + 1f;
            case CurveEase.Logarithmic2:
                return MathF.Sin(x * HalfPai);
            case CurveEase.Linear:
                return x;
            case CurveEase.SCurve:
                var u = time / (duration * 0.5f);
                return u < 1f ? 0.5f * u * u : -0.5f * (((u - 1f) * (u - 3f)) - 1f);
            case CurveEase.Exponential1:
                return 1f - MathF.Cos(x * HalfPai);
            case CurveEase.ReciprocalSine:
                return x * x * x;
            case CurveEase.Exponential2:
                return time == 0f ? 0f : MathF.Pow(2f, 10f * (x - 1f));
            default:
                return 1f;
        }
    }

    /// <summary>Actions that act on every running sound and so need no container.</summary>
    public static bool IsControlAll(ExecuteSoundType type) =>
        type.ToString().Contains("All", StringComparison.Ordinal)
        || type is ExecuteSoundType.MuteBGM or ExecuteSoundType.UnMuteBGM or ExecuteSoundType.MuteOther or ExecuteSoundType.UnMuteOther;

    public static int GetSoundLanguageCount() => Enum.GetNames<SoundSystemLanguage>().Length - 1;

    /// <summary>The voice language of an engine language, matched by name; unmatched names give English (logged).</summary>
    public static SoundSystemLanguage SystemLanguageToSoundSystemLanguage(SystemLanguage language)
    {
        var name = language.ToString();
        var names = Enum.GetNames<SoundSystemLanguage>();
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return (SoundSystemLanguage)i;
        SoundLog.LogError("转化失败,采用默认的音效语言");
        return SoundSystemLanguage.English;
    }

    public static string GetFolderNameBySoundSystemLanguage(SoundSystemLanguage language) => language switch
    {
        SoundSystemLanguage.ChineseSimplified or SoundSystemLanguage.ChineseTraditional => "Chinese",
        SoundSystemLanguage.Unknown => "English",
        _ => language.ToString(),
    };

    /// <summary>The voice language in force: the project settings' language, read at every call.</summary>
    public static SoundSystemLanguage GetNowLanguage()
    {
        var settings = SettingReader.AssetObject;
        return SystemLanguageToSoundSystemLanguage(settings?.Language ?? SystemLanguage.English);
    }

    public static ExecuteSoundType CreateEventByContainerTypeToExecuteSoundType(CreateEventByContainerType kind) => kind switch
    {
        CreateEventByContainerType.Stop => ExecuteSoundType.Stop,
        CreateEventByContainerType.Pause => ExecuteSoundType.Pause,
        CreateEventByContainerType.Resume => ExecuteSoundType.Resume,
        CreateEventByContainerType.Break => ExecuteSoundType.Break,
        CreateEventByContainerType.SetVolume => ExecuteSoundType.SetVolume,
        CreateEventByContainerType.ResetVolume => ExecuteSoundType.ResetVolume,
        CreateEventByContainerType.SetPitch => ExecuteSoundType.SetPitch,
        CreateEventByContainerType.ResetPitch => ExecuteSoundType.ResetPitch,
        CreateEventByContainerType.Mute => ExecuteSoundType.Mute,
        CreateEventByContainerType.UnMute => ExecuteSoundType.UnMute,
        CreateEventByContainerType.SetLPF => ExecuteSoundType.SetLPF,
        CreateEventByContainerType.ResetLPF => ExecuteSoundType.ResetLPF,
        CreateEventByContainerType.SetHPF => ExecuteSoundType.SetHPF,
        CreateEventByContainerType.ResetHPF => ExecuteSoundType.ResetHPF,
        _ => ExecuteSoundType.Play,
    };

    /// <summary>The clip reference in use of the node's container, when that container lists clips.</summary>
    public static ReferenceAudioClipItemInfo? GetAudioClipItemInfo(ContainerTreeElement element) =>
        element.referenceContainer is ICanGetAllReferenceAudioClip clips ? clips.GetAudioClipItemInfo(-1) : null;

    /// <summary>The value cut to <paramref name="digits"/> decimals, exact halves going to the even neighbour.</summary>
    public static float RoundValueSaveDigits(float value, int digits)
    {
        var f = MathF.Pow(10f, digits);
        var b = f * value;
        return (int)Math.Round((double)b, MidpointRounding.ToEven) / f;
    }

    public static float CeilValueAndSaveDigits(float value, int digits)
    {
        var f = MathF.Pow(10f, digits);
        return (int)MathF.Ceiling(value * f) / f;
    }

    public static float FloorValueAndSaveDigits(float value, int digits)
    {
        var f = MathF.Pow(10f, digits);
        return (int)MathF.Floor(value * f) / f;
    }

    /// <summary>The value clamped to at most <paramref name="max"/>, then to at least <paramref name="min"/>.</summary>
    public static float GetTheLimitValue(float value, float min, float max)
    {
        var v = Math.Min(value, max);
        return min < v ? v : min;
    }

    /// <summary>How long a span of clip plays at a pitch; a pitch of 0 or less leaves it as it is.</summary>
    public static float GetNewClipLengthByPitch(float clipLength, float pitch) => pitch <= 0 ? clipLength : clipLength / pitch;

    /// <summary>The project's folder name: the second-to-last part of the application's data path.</summary>
    public static string ProjectName
    {
        get
        {
            if (m_ProjectName is not null) return m_ProjectName;
            var parts = AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/').Split('/');
            return m_ProjectName = parts.Length >= 2 ? parts[^2] : string.Empty;
        }
    }

    public static void SelectElement(TreeElement? element, bool isImport = false)
    {
        if (element is null) return;
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.SelectAudioElement, new CodeEventArg { data = element, isImport = isImport });
    }

    public static void MultipleSoundSelection(List<int> ids) =>
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.MultipleSoundSelection, new CodeEventArg { data = ids });

    public static void EventBindContainer(string containerName, SoundEvent soundEvent) =>
        CodeEventManager.Instance.ExecuteCodeEvent(CodeEventType.EventBindContainer,
            new CodeEventArg { data = new EventBindContainerArg { containerName = containerName, soundEvent = soundEvent } });

    /// <summary>
    /// The mixer's current snapshot for the diagnostic volume line. Our mixers have one state only, which is the
    /// mixer itself.
    /// </summary>
    public static AudioMixer? GetSnapShot(AudioMixer? mixer) => mixer;

    /// <summary>A group's own volume in decibels (0 without a group).</summary>
    public static float GetVolume(AudioMixer? mixer, AudioMixer? snapshot, AudioMixerGroup? group) => group is null ? 0f : group.VolumeDb;
}

/// <summary>Small float helpers.</summary>
public static class FloatExtension
{
    public static bool IsZero(this float value) => !(MathF.Abs(value) - 0.001f > 0);

    public static float Abs(this float value) => MathF.Abs(value);
}

/// <summary>Small list helpers.</summary>
public static class ListExtension
{
    public static int RandomIndex<T>(this IList<T> list) => Engine.Mathematics.EngineRandom.Range(0, list.Count);
}

/// <summary>Mixer group lookups by name.</summary>
public static class AudioMixerExtension
{
    public static AudioMixerGroup? GetAudioMixerGroupByName(this AudioMixer? mixer, string name)
    {
        if (mixer is null) return null;
        var found = mixer.FindMatchingGroups(name);
        return found.Length > 0 ? found[0] : null;
    }

    public static AudioMixerGroup? GetAudioMixerMasterGroup(this AudioMixer? mixer) => mixer.GetAudioMixerGroupByName("Master");
}
