namespace Game.UI;

/// <summary>How a panel's animated node comes in or goes out.</summary>
public enum UIAnimType
{
    None = 0,
    /// <summary>Scale from 0 to 1 with an overshoot.</summary>
    ScaleZeroToOne = 1,
    ScaleOneToZero = 2,
    /// <summary>Rises 300 units from below to where it rests.</summary>
    MoveBottomToTop = 3,
    /// <summary>Sinks 300 units from where it rests.</summary>
    MoveTopToBottom = 4,
}
