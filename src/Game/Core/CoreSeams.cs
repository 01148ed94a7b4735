using Engine.Core;

namespace Game.Core;

/// <summary>
/// The calls the game core makes into parts of the game that are not built yet (staff, planes, the boss, storms, panels).
/// Each stays empty until its owner fills it when it is built; an empty seam does nothing. Tests fill them with doubles.
/// </summary>
public static class CoreSeams
{
    static CoreSeams() => Host.RegisterProcessReset(Clear);

    /// <summary>08:00: every staff member goes to work (the start-work command).</summary>
    public static Action? StartWork { get; set; }

    /// <summary>00:00: every staff member goes to bed (the stop-work command).</summary>
    public static Action? StopWork { get; set; }

    /// <summary>08:00: the goods plane comes back.</summary>
    public static Action? GoodsPlaneReturn { get; set; }

    /// <summary>00:00: the goods plane flies off.</summary>
    public static Action? GoodsPlaneFly { get; set; }

    /// <summary>The storm countdown reached 0: the storm warning starts.</summary>
    public static Action? WindstormCountDown { get; set; }

    /// <summary>Scene start: the plane frame step, for the per-frame event after the staff step.</summary>
    public static Action? PlaneFrameStep { get; set; }

    /// <summary>Scene start, in this order: restore the staff, create the boss (or ask for an avatar), restore the storm's dig state.</summary>
    public static Action? RestoreWorld { get; set; }

    /// <summary>A drag on a scene object pans the camera by the pointer's movement (x, y).</summary>
    public static Action<float, float>? PanCamera { get; set; }

    public static void Clear()
    {
        PanCamera = null;
        StartWork = StopWork = GoodsPlaneReturn = GoodsPlaneFly = WindstormCountDown = null;
        RestoreWorld = null;
        PlaneFrameStep = null;
    }
}
