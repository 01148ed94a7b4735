using Engine.App;
using Engine.Core;

namespace Foundation.Persistence;

/// <summary>
/// Keeps one object graph per name in "&lt;name&gt;.dat", as an MS-NRBF stream. Nothing the player has saved is lost
/// to a fault: a save replaces its file in one rename, so a crash leaves the old or the new file and never a torn
/// one; a file that cannot be read is moved aside (".bad-" and a time stamp) before the next save writes a new one, and
/// one that cannot be opened at all is left alone and not saved over for the rest of the run. A save that does not
/// reach the disk is reported to <see cref="StorageNotice"/> until the file is saved again.
/// </summary>
public class PersistentFile : IPersistentFile
{
    public const string FILE_SUFFIX = ".dat";

    private readonly DamagedFiles damaged = new();

    protected IPathProvider _pathProvider;

    public PersistentFile(IPathProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _pathProvider = provider;
    }

    public virtual T? Read<T>(string fileName) where T : class
    {
        string? path = null;
        byte[]? bytes = null;
        try
        {
            SaveCodec.CheckRecordType<T>();
            path = Path.GetFullPath(Path.Combine(_pathProvider.GetLoadPath(), fileName + FILE_SUFFIX));
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (file.Length == 0) return null;
            if (file.Length <= SaveCodec.MaxStreamLength)
            {
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
        }
        catch (Exception e)
        {
            // A file that is there but cannot be opened (locked, no permission, an I/O error) may hold good data: it
            // stays where it is, and the defaults the caller builds now must not be saved over it.
            if (path is not null && File.Exists(path)) damaged.Keep(path, e.Message);
            else Log.Error(e.Message);
            return null;
        }
        try
        {
            return SaveCodec.Deserialize<T>(bytes ?? throw new SaveFormatException($"{path} is longer than a save can be."));
        }
        catch (SaveFormatException e)
        {
            Log.Error(e.Message);
            damaged.SetAside(path);
            return null;
        }
    }

    public virtual void Save<T>(string fileName, T data) where T : class
    {
        string? path = null;
        try
        {
            var bytes = SaveCodec.Serialize(data);
            path = Path.Combine(_pathProvider.GetSavePath(), fileName + FILE_SUFFIX);
            damaged.Write(path, bytes);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            // A full disk or an unwritable folder is told to the player, who would otherwise play on unsaved.
            if (path is not null && e is IOException or UnauthorizedAccessException)
                StorageNotice.WriteFailed(StorageProblemKind.Saves, path, StorageNotice.ReasonOf(e, path, wantsFile: true));
            return;
        }
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, path);
    }

    public virtual void Delete(string fileName)
    {
        try
        {
            File.Delete(Path.Combine(_pathProvider.GetSavePath(), fileName + FILE_SUFFIX));
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public virtual void SetPathProvider(IPathProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _pathProvider = provider;
    }
}
