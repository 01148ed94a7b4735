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
        blocked.Add(path);
        Log.Error($"The unreadable file {path} could not be moved aside; it will not be overwritten in this run.");
    }

    /// <summary>Writes the file atomically, unless it is a damaged file that is still in place.</summary>
    public void Write(string path, byte[] bytes)
    {
        path = Path.GetFullPath(path);
        if (blocked.Contains(path)) throw new IOException($"{path} is not saved: the damaged file there could not be moved aside.");
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
