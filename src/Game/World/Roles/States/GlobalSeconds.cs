using Engine.Core;
using Game.Core.Config;

namespace Game.World.Roles.States;

/// <summary>The durations the timed states take from the global table.</summary>
internal static class GlobalSeconds
{
    /// <summary>The row's seconds; a missing row is logged and counts as 0, so the state ends at once rather than never.</summary>
    public static float Read(string key)
    {
        var row = GlobalTemplateData.Instance?.Tem(key);
        if (row is not null) return row.g_num;
        Log.Error($"GlobalTemplateData has no row \"{key}\"; the state it times ends at once.");
        return 0f;
    }
}
