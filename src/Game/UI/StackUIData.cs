namespace Game.UI;

/// <summary>One stacked panel: what it is, and the open callback that is replayed when it is shown again.</summary>
public sealed class StackUIData
{
    public required Type PanelType { get; init; }

    public required BasePanel Panel { get; init; }

    /// <summary>The open wrapper (the caller's callback, then the touch unlock).</summary>
    public required Action CallBack { get; init; }

    /// <summary>The data the panel was opened with; kept, never read again.</summary>
    public object? PanelData { get; init; }
}
