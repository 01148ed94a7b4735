namespace Sound.Execution;

/// <summary>The 27 action kinds of an event row; numbers and names are stored.</summary>
public enum ExecuteSoundType
{
    Play = 0,
    Stop = 1,
    StopAll = 2,
    Pause = 3,
    PauseAll = 4,
    Resume = 5,
    ResumeAll = 6,
    Break = 7,
    SetVolume = 8,
    ResetVolume = 9,
    ResetVolumeAll = 10,
    SetPitch = 11,
    ResetPitch = 12,
    ResetPitchAll = 13,
    Mute = 14,
    UnMute = 15,
    UnMuteAll = 16,
    MuteBGM = 17,
    UnMuteBGM = 18,
    MuteOther = 19,
    UnMuteOther = 20,
    SetLPF = 21,
    ResetLPF = 22,
    ResetLPFAll = 23,
    SetHPF = 24,
    ResetHPF = 25,
    ResetHPFAll = 26,
}

/// <summary>Whether a row's value is added to the current one or replaces it.</summary>
public enum SetValueType
{
    Relative = 0,
    Absolute = 1,
}
