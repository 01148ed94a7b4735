using Engine.Core;
using Engine.Storage;

namespace Foundation.Persistence;

/// <summary>
/// Files that could not be read. Each is moved aside (".bad-" and a time stamp) before anything can be saved over it;
/// one that cannot be moved is not overwritten for the rest of the run, so the player's bytes are never lost to a
/// save of defaults.
/// </summary>
internal sealed class DamagedFiles
{
    public const string Marker = ".bad-";

    private readonly HashSet<string> blocked = [];

    public void SetAside(string path)
    {
        var moved = AtomicFile.MoveAside(path, Marker);
        if (moved is not null)
        {
            Log.Warning($"The unreadable file {path} was kept as {moved}.");
            return;
        }
        blocked.Add(Path.GetFullPath(path));
        Log.Error($"The unreadable file {path} could not be moved aside; it will not be overwritten in this run.");
    }

    /// <summary>Keeps a file that could not be opened where it is, and refuses every save over it for the rest of the run.</summary>
    public void Keep(string path, string reason)
    {
        blocked.Add(Path.GetFullPath(path));
        Log.Error($"{reason} The file {path} is kept as it is and will not be overwritten in this run.");
    }

    /// <summary>Writes the file atomically, unless it is a damaged file that is still in place.</summary>
    public void Write(string path, byte[] bytes)
    {
        path = Path.GetFullPath(path);
        if (blocked.Contains(path)) throw new IOException($"{path} is not saved: the file there could not be read and is kept.");
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
