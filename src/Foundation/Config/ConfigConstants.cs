using Engine.Core;

namespace Foundation.Config;

/// <summary>Process-wide switches of the configuration tables.</summary>
public static class ConfigConstants
{
    static ConfigConstants() => Host.RegisterProcessReset(() => customKey = "");

    /// <summary>
    /// Name of an override set that single-row lookups try before the language's own set; empty means none.
    /// Nothing in the game sets it; it lets a build ship a named set of replacement rows.
    /// </summary>
    public static string customKey { get; set; } = "";
}
