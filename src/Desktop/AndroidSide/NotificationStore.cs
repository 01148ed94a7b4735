using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Desktop.AndroidSide;

/// <summary>One scheduled local notification: its text, when it falls due (UTC) and its sound.</summary>
public sealed record ScheduledNotification(string Text, DateTime DueUtc, string Sound);

/// <summary>
/// The local notifications the game has scheduled, kept in a JSON file so they outlive the run. Nothing is shown or
/// handed to the system: a notification that falls due is logged and leaves the store.
/// </summary>
public sealed class NotificationStore
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly List<ScheduledNotification> items = [];

    public NotificationStore(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    public IReadOnlyList<ScheduledNotification> Scheduled => items;

    public void Clear()
    {
        if (items.Count == 0) return;
        items.Clear();
        Save();
    }

    public void Add(ScheduledNotification notification)
    {
        items.Add(notification);
        Save();
    }

    /// <summary>Logs and removes every notification due at <paramref name="utcNow"/>; returns how many.</summary>
    public int TakeDue(DateTime utcNow)
    {
        var due = items.FindAll(n => n.DueUtc <= utcNow);
        if (due.Count == 0) return 0;
        foreach (var n in due) Log.Info($"Android stand-in: notification due at {n.DueUtc:u}: {n.Text}");
        items.RemoveAll(n => n.DueUtc <= utcNow);
        Save();
        return due.Count;
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(Path), Json);
            if (loaded is not null) items.AddRange(loaded.Where(n => n is { Text: not null, Sound: not null }));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var moved = AtomicFile.MoveAside(Path);
            Log.Error($"Android stand-in: the notification store {Path} cannot be read ({ex.Message}); it was moved to {moved ?? "nowhere"}.");
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(items, Json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Android stand-in: the notification store {Path} cannot be written: {ex.Message}");
        }
    }
}
