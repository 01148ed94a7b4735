namespace Engine.App;

/// <summary>The operating system family the game runs on.</summary>
public enum RuntimePlatform
{
    Unknown,
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
}
