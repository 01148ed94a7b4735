namespace Engine.Scenes;

/// <summary>How a loaded scene joins the others.</summary>
public enum LoadSceneMode
{
    /// <summary>The scene replaces every loaded scene (the persistent one stays) and becomes the active scene.</summary>
    Single,
    /// <summary>The scene is loaded beside the others; the active scene stays.</summary>
    Additive,
}
