using Engine.App;

namespace Desktop;

/// <summary>
/// Holds the data folder for the copy of the game that runs on it. A second copy started on the same folder would load
/// the same saves, and each would then write its own progress over the other's. The hold is an exclusive open of a
/// small file in the folder, which the system lets go of when the process ends, however it ends: a crash leaves nothing
/// behind that would keep the next start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".running";

    // How the system says the file is held: the sharing violation on Windows, the error number of a lock that would
    // block on Linux and on the BSDs, which .NET passes on as the exception's code.
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), 11, 35];

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder. False when another copy of the game holds it (the problem is then reported for the player);
    /// true otherwise, with <paramref name="held"/> null when the folder cannot be used at all, which the data-folder
    /// check reports.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock? held)
    {
        ArgumentNullException.ThrowIfNull(folder);
        held = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException ex) when (HeldElsewhere.Contains(ex.HResult))
        {
            StorageNotice.Report(new StorageProblem(StorageProblemKind.InUse, folder, "another copy of the game holds it"));
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => stream.Dispose();
}
