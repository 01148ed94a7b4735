using Engine.Core;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A scene load in progress. Its progress climbs to 0.9 while the file is read; with
/// <see cref="AllowSceneActivation"/> off it stays there, and the scene activates (its objects are built and wake, the
/// old scenes are unloaded) during the scene-activation stage of the first frame after activation is allowed; then the
/// operation is done, its progress is 1 and <see cref="AsyncOperation.Completed"/> runs.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex, LoadSceneMode mode)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Mode = mode;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>While false, a loaded scene waits at progress 0.9 instead of activating.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Among loads that have not started, the highest priority goes first.</summary>
    public int Priority { get; set; }

    /// <summary>The activated scene once done; null when the load failed.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    internal SceneFile? File { get; set; }

    internal bool Prepared { get; private set; }

    internal void MarkPrepared()
    {
        Prepared = true;
        Progress = 0.9f;
    }

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        Complete();
    }
}
