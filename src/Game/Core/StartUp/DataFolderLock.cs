using Engine.App;
using Engine.Core;

namespace Game.Core.StartUp;

/// <summary>
/// Keeps a second run of the game off the data folder while one plays. A phone runs one copy of the game; a desktop
/// runs as many as are started, and each would write its own progress over the other's (money spent in one, the room
/// it built lost to the other's next save). The lock is a file held open without sharing for the life of the process;
/// the system lets it go when the process ends, however it ends.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "game.lock";

    // EWOULDBLOCK on Unix; the sharing violation on Windows.
    private const int HeldOnUnix = 11;
    private const int HeldOnWindows = unchecked((int)0x80070020);

    private static FileStream? held;

    static DataFolderLock() => Host.RegisterProcessReset(Release);

    /// <summary>
    /// Takes the lock; false only when another run holds it. A folder where no lock can be made (one the game cannot
    /// write to, reported on its own at start-up) does not stop the game.
    /// </summary>
    public static bool TryTake()
    {
        if (held is not null) return true;
        try
        {
            held = new FileStream(Path.Combine(Application.PersistentDataPath, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (e.HResult is HeldOnUnix or HeldOnWindows)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No lock could be made in the data folder ({e.Message}); a second run of the game would not be kept off it.");
            return true;
        }
    }

    /// <summary>Lets the lock go (the end of the process does so too).</summary>
    public static void Release()
    {
        held?.Dispose();
        held = null;
    }
}
