namespace Engine.Tweens;

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopType
{
    /// <summary>Each round starts again from the start value.</summary>
    Restart,
    /// <summary>Every second round runs backwards.</summary>
    Yoyo,
    /// <summary>Each round continues from where the last one ended (value tweens only).</summary>
    Incremental,
}
