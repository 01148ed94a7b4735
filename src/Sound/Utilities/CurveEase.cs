namespace Sound.Utilities;

/// <summary>Curves of fades and ramps; the names are the stored ones, the formulas are in <see cref="RuntimeUtils.EvaluateIn(CurveEase, float, float)"/>.</summary>
public enum CurveEase
{
    Logarithmic1 = 0,
    Sine = 1,
    Logarithmic2 = 2,
    Linear = 3,
    SCurve = 4,
    Exponential1 = 5,
    ReciprocalSine = 6,
    Exponential2 = 7,
}

/// <summary>Languages of voice containers, by the engine's system-language names (numbers are stored).</summary>
public enum SoundSystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>The actions the authoring tool offers when it makes an event from a container.</summary>
public enum CreateEventByContainerType
{
    Play = 0,
    Play_Mutex_Self = 1,
    Stop = 2,
    Pause = 3,
    Resume = 4,
    Break = 5,
    SetVolume = 6,
    ResetVolume = 7,
    SetPitch = 8,
    ResetPitch = 9,
    Mute = 10,
    UnMute = 11,
    SetLPF = 12,
    ResetLPF = 13,
    SetHPF = 14,
    ResetHPF = 15,
}
