using System.Text.RegularExpressions;

namespace Platform.Tracking;

/// <summary>The texts the tracking client recognises by pattern.</summary>
internal static partial class TrackingPatterns
{
    /// <summary>A uid made only of zeros and dashes: an advertising id that was never set.</summary>
    [GeneratedRegex("^[0-]+$|^[-0]+$")]
    public static partial Regex InvalidUid();

    /// <summary>The configuration version of a stored batch, as the batch JSON writes it.</summary>
    [GeneratedRegex("\"\\$conf_version\":\"[0-9]{4,}\"")]
    public static partial Regex ConfVersion();

    /// <summary>The uid of a stored batch, as the batch JSON writes it.</summary>
    [GeneratedRegex("\"\\$uid\":\"[A-Za-z0-9_.\\-]+\"")]
    public static partial Regex DeviceId();
}
