namespace SceneGenerator.World;

/// <summary>The layers the scene uses, as the shipped layer settings name them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Worker = 8;
}
