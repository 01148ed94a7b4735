using Foundation.Persistence;

#pragma warning disable CA1051, CA1002, CA2227 // Public fields and a concrete list are what the save format holds.

namespace SaveCrashChild;

/// <summary>
/// Saves in a loop until it is killed, for the crash test of the persistence layer: each round writes two files with
/// one record whose parts depend on each other, so a torn or mixed file shows. It goes on from what it finds.
/// Usage: SaveCrashChild &lt;folder&gt;; prints "ready" once the first round is on disk.
/// </summary>
public static class Program
{
    public static readonly string[] FileNames = ["s_crash_a", "s_crash_b"];

    public static int Main(string[] args)
    {
        if (args.Length != 1) return 2;
        var files = new PersistentFile(new Folder(args[0]));
        var serial = files.Read<CrashRecord>(FileNames[0])?.serial ?? 0;
        for (var round = 0; ; round++)
        {
            var record = CrashRecord.Make(++serial);
            foreach (var name in FileNames) files.Save(name, record);
            if (round == 0) Console.WriteLine("ready");
        }
    }

    private sealed class Folder(string path) : IPathProvider
    {
        public string GetSavePath() => path;

        public string GetLoadPath() => path;
    }
}

[Serializable]
public sealed class CrashRecord
{
    public int serial;
    public string? text;
    public List<int> items = [];

    public static CrashRecord Make(int serial) => new()
    {
        serial = serial,
        text = "round " + serial,
        items = [.. Enumerable.Range(serial, 50_000 + serial % 50_000)],
    };

    /// <summary>Whether every part of the record belongs to the same round.</summary>
    public bool IsWhole() => text == "round " + serial && items.SequenceEqual(Enumerable.Range(serial, 50_000 + serial % 50_000));
}
