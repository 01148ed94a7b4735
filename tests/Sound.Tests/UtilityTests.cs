/*
 * Checks the small helpers behind the sound code: fade curves, rounding and clamping, language
 * mapping, project paths, generated names and the global setting. Most are static calls with fixed
 * inputs. The host is still needed, because the paths come from the root folder in
 * SoundGlobalSetting.json and errors are read from the host's log.
 */
using Engine.App;
using Sound.Execution;
using Sound.Settings;
using Sound.Utilities;
using TestSupport;

namespace Sound.Tests;

public sealed class UtilityTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Own);

    /// <summary>
    /// Runs before each test and sets the root folder to "R/", the prefix of the paths expected
    /// below.
    /// </summary>
    public UtilityTests() => host.WriteContent("Resources/SoundGlobalSetting.json", """{"rootPath": "R/"}""");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The SCurve values are 2 × 0.25² = 0.125 in the first half and 1 − 2 × 0.25² = 0.875 in the
    /// second. A duration of 0.005 gives 1 even at time 0, a zero duration gives 1 instead of
    /// dividing by zero, and an undefined curve also gives 1.
    /// </summary>
    [Theory]
    [InlineData(CurveEase.Linear, 0.25f, 1f, 0.25f)]
    [InlineData(CurveEase.SCurve, 0.25f, 1f, 0.125f)]
    [InlineData(CurveEase.SCurve, 0.75f, 1f, 0.875f)]
    [InlineData(CurveEase.Logarithmic1, 0.995f, 1f, 1f)]
    [InlineData(CurveEase.Logarithmic1, 0f, 0.005f, 1f)]
    [InlineData(CurveEase.Logarithmic1, 0.5f, 1f, 0.96875f)]
    [InlineData(CurveEase.Sine, 0.5f, 1f, 0.875f)]
    [InlineData(CurveEase.ReciprocalSine, 0.5f, 1f, 0.125f)]
    [InlineData(CurveEase.Exponential2, 0f, 1f, 0f)]
    [InlineData(CurveEase.Exponential1, 0f, 1f, 0f)]
    [InlineData(CurveEase.Linear, 3f, 0f, 1f)]
    [InlineData((CurveEase)42, 0.5f, 1f, 1f)]
    public void Curves_give_their_formulas_before_the_end_and_1_from_the_end_on(CurveEase curve, float time, float duration, float value) =>
        Assert.Equal(value, RuntimeUtils.EvaluateIn(curve, time, duration), 5);

    [Fact]
    public void Values_are_cut_clamped_and_scaled_as_the_fades_need()
    {
        // 0.125 and 0.375 are exact in binary, so both are true ties, and a tie goes to the even
        // digit: 0.12 and 0.38.
        Assert.Equal(0.12f, RuntimeUtils.RoundValueSaveDigits(0.125f, 2));
        Assert.Equal(0.38f, RuntimeUtils.RoundValueSaveDigits(0.375f, 2));
        Assert.Equal(0.13f, RuntimeUtils.CeilValueAndSaveDigits(0.121f, 2));
        Assert.Equal(0.12f, RuntimeUtils.FloorValueAndSaveDigits(0.129f, 2));
        Assert.Equal(3f, RuntimeUtils.GetTheLimitValue(5, 0, 3));
        Assert.Equal(0f, RuntimeUtils.GetTheLimitValue(-1, 0, 3));
        // Length is divided by pitch: 2 s at pitch 0.5 last 4 s. A pitch of 0 returns the length
        // unchanged, which avoids a division by zero.
        Assert.Equal(4f, RuntimeUtils.GetNewClipLengthByPitch(2, 0.5f));
        Assert.Equal(2f, RuntimeUtils.GetNewClipLengthByPitch(2, 0));
        Assert.Equal(42, RuntimeUtils.GetSoundLanguageCount());
        Assert.True(RuntimeUtils.IsControlAll(ExecuteSoundType.MuteOther) && RuntimeUtils.IsControlAll(ExecuteSoundType.ResetHPFAll));
        Assert.False(RuntimeUtils.IsControlAll(ExecuteSoundType.SetVolume));
        Assert.Equal(ExecuteSoundType.ResetHPF, RuntimeUtils.CreateEventByContainerTypeToExecuteSoundType(CreateEventByContainerType.ResetHPF));
        // The mutex variant exists only when an event is created; as a row type it becomes a plain
        // Play.
        Assert.Equal(ExecuteSoundType.Play, RuntimeUtils.CreateEventByContainerTypeToExecuteSoundType(CreateEventByContainerType.Play_Mutex_Self));
    }

    [Fact]
    public void A_language_is_matched_by_name_and_one_without_a_voice_language_falls_back_to_English_with_an_error()
    {
        Assert.Equal(SoundSystemLanguage.ChineseSimplified, RuntimeUtils.SystemLanguageToSoundSystemLanguage(SystemLanguage.ChineseSimplified));
        // 99 is no defined language, so the match by name fails; English is returned and the error
        // is logged.
        Assert.Equal(SoundSystemLanguage.English, RuntimeUtils.SystemLanguageToSoundSystemLanguage((SystemLanguage)99));
        Assert.Contains("AudioLog : 转化失败,采用默认的音效语言", host.Errors);
        Assert.Equal("Chinese", RuntimeUtils.GetFolderNameBySoundSystemLanguage(SoundSystemLanguage.ChineseTraditional));
    }

    [Fact]
    public void Project_paths_hang_directly_off_the_root_folder()
    {
        // The root already ends in a slash and is joined as it is, so the setting has to keep that
        // slash.
        Assert.Equal("R/VQSound/Containers/VQSoundResources.asset", SoundFileUtil.VQSoundResourecesPath);
        Assert.Equal("R/VQSound/AudioMixers/SoundMixer.mixer", SoundFileUtil.SoundMixerPath);
        Assert.Equal("R/VQSound/Events/", SoundFileUtil.GetEventFolder);
        // An empty name falls back to the container type's name with a 0 added.
        Assert.Equal(("R/VQSound/Containers/RandomContainer0.asset", "RandomContainer0"), SoundFileUtil.GetContainerPath(Containers.ContainerType.RandomContainer, ""));
        Assert.Equal("Hit13", SoundFileUtil.GetContainerPath("f/", "Hit12").Name);
        // This number does not fit an int, so it is not counted up; a 0 is appended to the name
        // instead.
        Assert.Equal("Hit99999999999990", SoundFileUtil.GetContainerPath("f/", "Hit9999999999999").Name);
        Assert.Equal("SoundEvent0", SoundFileUtil.GetSoundEventPath("").Name);
    }

    /// <summary>
    /// Only a number after the last underscore is counted up; without one, "_0" is appended. In
    /// "x_1_1" both occurrences of "_1" change, giving "x_2_2".
    /// </summary>
    [Theory]
    [InlineData("BGM_3", "BGM_4")]
    [InlineData("BGM", "BGM_0")]
    [InlineData("x_1_1", "x_2_2")]
    [InlineData("a_b", "a_b_0")]
    public void New_mixer_group_names_count_up(string name, string next) => Assert.Equal(next, SoundFileUtil.GetNotRepeatingName(name));

    [Fact]
    public void Path_and_search_texts_are_tidied()
    {
        // Backslashes become slashes and double slashes are halved in a single pass, so three in a
        // row leave two.
        Assert.Equal("a/b//c", "a\\b///c".Format());
        // A search text with a space gives an empty string, not just its first word.
        Assert.Equal("", StringExtension.FormatSearchStr("two words"));
        Assert.Equal("word_1", StringExtension.FormatSearchStr("word_1"));
        Assert.True("Hit".LowerIsEqual("hIT"));
    }

    [Fact]
    public void A_missing_global_setting_is_reported_on_every_access_and_found_once_it_ships()
    {
        File.Delete(Path.Combine(host.ContentFolder, "Resources", "SoundGlobalSetting.json"));
        Engine.Resources.ResourceStore.ContentRoot = host.ContentFolder;
        // Clears the cached setting, so the next read has to look for the file that was just
        // deleted.
        SoundGlobalSetting.Instance = null;
        Assert.Null(SoundGlobalSetting.Instance);
        Assert.Null(SoundGlobalSetting.Instance);
        // Two reads give two errors, so the failure is not cached. That is why the file written
        // next is picked up without another reset.
        Assert.Equal(2, host.Errors.Count(e => e == "GlobalSetting is invalid! Please create it in editor!"));
        host.WriteContent("Resources/SoundGlobalSetting.json", """{"rootPath": "S/"}""");
        Assert.Equal("S/", SoundGlobalSetting.Instance!.RootPath);
    }
}
