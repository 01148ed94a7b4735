using Platform.Tracking;

namespace Platform.Records;

/// <summary>Level start and end events with the net play time, and the level hook the tracking client is given.</summary>
public static class LevelHelper
{
    /// <summary>Starts the play-time records and sends "levelStart" with the level type at once.</summary>
    public static void LevelStart(string type)
    {
        TimeRecordHelper.TimeStart();
        QuellastrinHelper.Instance?.TrackJust(QSEvent.QS_EVENT_LEVELSTART, type);
    }

    /// <summary>Sends "levelEnd" with the net play seconds and the level type at once.</summary>
    public static void LevelEnd(string type) =>
        QuellastrinHelper.Instance?.TrackJust(QSEvent.QS_EVENT_LEVELEND, TimeRecordHelper.TimeEnd(), type);

    public static void LevelOpen()
    {
    }

    public static void LevelClose()
    {
    }

    /// <summary>The level of an event for the tracking client: this game has none, so every event gets 0.</summary>
    public static int SetLevelInQS(string action) => 0;
}
