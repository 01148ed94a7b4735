namespace Engine.Scenes;

/// <summary>The share of each frame that background loads may use.</summary>
public enum LoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}
