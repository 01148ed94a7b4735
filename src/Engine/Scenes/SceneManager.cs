using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Loads the scenes of the build list (<see cref="SceneBuildList"/>) into the current host. A load replaces every loaded
/// scene except the persistent one. Loads are worked through in the scene-activation stage of the frame; the very
/// first scene load runs the <see cref="LoadHookAttribute"/> hooks before it and after its objects are awake.
/// </summary>
public static class SceneManager
{
    static SceneManager() => Host.RegisterProcessReset(() => BackgroundLoadingPriority = LoadingPriority.Normal);

    /// <summary>The build list of the current content root.</summary>
    public static SceneBuildList BuildList => Loader.BuildList;

    public static int SceneCountInBuildSettings => BuildList.Count;

    public static Scene ActiveScene => Host.Current.Scenes.ActiveScene;

    /// <summary>Whether a load is queued or held.</summary>
    public static bool IsLoading => Loader.IsBusy;

    /// <summary>Raised after a scene's objects are built and awake, before their start.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Host.Current.Scenes.SceneLoaded += value;
        remove => Host.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Host.Current.Scenes.SceneUnloaded += value;
        remove => Host.Current.Scenes.SceneUnloaded -= value;
    }

    /// <summary>
    /// Loads build index 0 now, with the load hooks around it (the desktop calls this once at start-up, before its
    /// first frame). Returns whether a scene was loaded.
    /// </summary>
    public static bool LoadFirstScene() => LoadFirstScene(0);

    /// <summary>
    /// Loads another scene of the build list first (a developer start straight into a later scene), with the same
    /// load hooks around it. Returns whether a scene was loaded.
    /// </summary>
    public static bool LoadFirstScene(int buildIndex)
    {
        var name = BuildList.NameAt(buildIndex);
        if (name is null)
        {
            Log.Error(BuildList.Count == 0 ? "The scene build list is empty; there is no first scene." : $"Scene build index {buildIndex} is out of range (the list has {BuildList.Count}).");
            return false;
        }
        var op = new SceneLoadOperation(name, buildIndex, LoadSceneMode.Single);
        Loader.LoadNow(op);
        return op.Scene is not null;
    }

    /// <summary>
    /// Makes the first scene from code instead of a file (the window's test scenes): it replaces the loaded scenes,
    /// <paramref name="build"/> fills it, and the load hooks run around it as around a first scene from the build list.
    /// Null (with an error logged) when a first scene was loaded already.
    /// </summary>
    public static Scene? BuildFirstScene(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Loader.BuildFirst(name, build);
    }

    /// <summary>Loads a scene of the build list by name; it replaces the loaded scenes in the next scene-activation stage.</summary>
    public static SceneLoadOperation? LoadScene(string name) => LoadSceneAsync(name);

    public static SceneLoadOperation? LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    /// <summary>
    /// Starts loading a scene of the build list in the background; set
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> to false before the next frame to hold it at 0.9.
    /// Null (with an error logged) for an index outside the list.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = BuildList.NameAt(buildIndex);
        if (name is null)
        {
            Log.Error($"Scene build index {buildIndex} is out of range (the list has {BuildList.Count}).");
            return null;
        }
        return Loader.Enqueue(name, buildIndex, mode);
    }

    /// <summary>Starts loading a scene of the build list by name; null (with an error logged) for a name not on it.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene \"{name}\" is not in the scene build list.");
            return null;
        }
        return Loader.Enqueue(name, index, mode);
    }

    /// <summary>How much of a frame background loads may take; loads here are read in one step, so this is kept for callers that set and restore it.</summary>
    public static LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    public static int GetBuildIndex(string name) => BuildList.IndexOf(name);

    /// <summary>Every problem of a scene file of the build list (content checks); empty when it is sound.</summary>
    public static IReadOnlyList<string> Check(string name) =>
        BuildList.IndexOf(name) < 0 ? [$"Scene {name} is not in the build list."] : Loader.Check(name);

    private static SceneLoader Loader
    {
        get
        {
            var host = Host.Current;
            var loader = host.GetService<SceneLoader>();
            if (loader is null)
            {
                loader = new SceneLoader(host);
                host.SetService(loader);
            }
            return loader;
        }
    }
}
