namespace Engine.Core;

/// <summary>
/// The stages of <see cref="Host.RunFrame"/> that other parts of the host plug into, in the order they run.
/// Starts, updates, routines, late updates and deferred destroys are the host's own steps between them.
/// </summary>
public enum FrameStage
{
    /// <summary>After the frame's time snapshot: the back end feeds input here.</summary>
    Input,
    /// <summary>Background scene loads finish and activate here.</summary>
    SceneActivation,
    /// <summary>After starts: the event system delivers pointer events.</summary>
    PointerEvents,
    /// <summary>After updates and routines.</summary>
    Tweens,
    Animators,
    /// <summary>After late updates: trigger volumes compare overlaps.</summary>
    Triggers,
    Layout,
    Draw,
    /// <summary>After deferred destroys.</summary>
    Audio,
}
