using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.App;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The platform's small key-value store: ints, floats and texts under text keys, kept in one JSON file. Changes live
/// in memory until <see cref="Save"/>, which replaces the file atomically. A file that cannot be read (a torn write,
/// a disk fault, a hand edit gone wrong) is moved aside under a ".corrupt-" name and logged, and the store starts
/// empty; its bytes are never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;
    private bool saveBlocked;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it when it exists.</summary>
    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate) return dirty;
        }
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores an int; a key holding another type now holds this int.</summary>
    public void SetInt(string key, int value) => Set(key, ints, value);

    /// <summary>Stores a float; a key holding another type now holds this float.</summary>
    public void SetFloat(string key, float value) => Set(key, floats, value);

    /// <summary>Stores a text (null stores the empty text); a key holding another type now holds this text.</summary>
    public void SetString(string key, string? value) => Set(key, strings, value ?? "");

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count + floats.Count + strings.Count == 0) return;
            ints.Clear();
            floats.Clear();
            strings.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes unsaved changes to the file (temporary file in the same folder, flush, rename). A failed write is
    /// logged and reported to <see cref="StorageNotice"/>, keeps the previous file intact and leaves the changes unsaved
    /// for the next call.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (saveBlocked)
            {
                Log.Error($"Preferences not saved: the damaged file {FilePath} could not be moved aside.");
                StorageNotice.WriteFailed(StorageProblemKind.Preferences, FilePath, "the damaged file there could not be moved aside");
                return false;
            }
            if (!dirty) return true;
            bytes = Serialize();
            dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
            StorageNotice.WriteSucceeded(StorageProblemKind.Preferences, FilePath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            StorageNotice.WriteFailed(StorageProblemKind.Preferences, FilePath, StorageNotice.ReasonOf(ex, FilePath, wantsFile: true));
            return false;
        }
    }

    private void Set<T>(string key, Dictionary<string, T> into, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!ReferenceEquals(into, ints)) ints.Remove(key);
            if (!ReferenceEquals(into, floats)) floats.Remove(key);
            if (!ReferenceEquals(into, strings)) strings.Remove(key);
            into[key] = value;
            dirty = true;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({ex.Message})");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            SetAside($"is damaged ({ex.Message})");
        }
    }

    private void SetAside(string why)
    {
        var moved = AtomicFile.MoveAside(FilePath);
        if (moved is not null)
        {
            Log.Error($"Preferences file {FilePath} {why}; it was moved to {moved} and the preferences start empty.");
            return;
        }
        // The bad file stays where it is; saving over it would destroy what may still be recovered by hand.
        Log.Error($"Preferences file {FilePath} {why} and could not be moved aside; preferences will not be saved this run.");
        saveBlocked = true;
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "int": ints[entry.Name] = entry.Value.GetInt32(); break;
                    case "float": floats[entry.Name] = ReadFloat(entry.Value); break;
                    case "string": strings[entry.Name] = entry.Value.GetString() ?? ""; break;
                    default: throw new FormatException($"unknown section \"{section.Name}\"");
                }
            }
        }
    }

    private static float ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        JsonValueKind.String => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("a float is neither a number nor a text"),
    };

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // JSON has no NaN or infinities; those travel as their invariant texts.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
