using Engine.Core;

namespace Platform.Native;

/// <summary>The keyed click throttle shared by the bridge and the engine helpers, each over a map of its own.</summary>
internal static class ClickThrottle
{
    /// <summary>
    /// True, and the time is kept, for the first call of a key and for one more than <paramref name="t"/> real seconds
    /// after the last accepted one; false otherwise, leaving the kept time as it is.
    /// </summary>
    public static bool Accept(Dictionary<string, double> lastTimes, string key, float t)
    {
        var now = Host.Current.Time.RealtimeSinceStartup;
        if (lastTimes.TryGetValue(key, out var last) && !(now - last > t)) return false;
        lastTimes[key] = now;
        return true;
    }
}
