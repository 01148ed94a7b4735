namespace Foundation.Time;

/// <summary>
/// The game's one notion of "now": the server time carried forward by real time once the server clock has been
/// fetched and is switched on, the device clock otherwise (see <see cref="TimeSettingAsset"/>).
/// </summary>
public static class DateTime
{
    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static System.DateTime StandardUtcTime { get; } = System.DateTime.UnixEpoch;

    /// <summary>Local "now".</summary>
    public static System.DateTime Now => TimeSettingAsset.Instance.Now();

    /// <summary>UTC "now".</summary>
    public static System.DateTime UctNow => TimeSettingAsset.Instance.UtcNow();

    /// <summary>Seconds, with their fraction, from 1970-01-01 00:00 UTC to <see cref="UctNow"/>.</summary>
    public static double NowTotalSeconds => (UctNow - StandardUtcTime).TotalSeconds;

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to <see cref="UctNow"/>.</summary>
    public static double NowTotalMilliseconds => (UctNow - StandardUtcTime).TotalMilliseconds;
}
