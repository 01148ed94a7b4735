namespace Engine.Devices;

/// <summary>A clipboard that lives only in this process: the headless default.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = string.Empty;
}
