using Engine.Core;

namespace Game.Core;

/// <summary>
/// The calls the game core makes into parts of the game that are not built yet (the camera). Each stays empty until
/// its owner fills it when it is built; an empty seam does nothing. Tests fill them with doubles.
/// </summary>
public static class CoreSeams
{
    static CoreSeams() => Host.RegisterProcessReset(Clear);

    /// <summary>A drag on a scene object pans the camera by the pointer's movement (x, y).</summary>
    public static Action<float, float>? PanCamera { get; set; }

    public static void Clear() => PanCamera = null;
}
