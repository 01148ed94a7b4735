using System.Text;
using Engine.App;
using Engine.Core;

namespace Foundation.Persistence;

/// <summary>
/// Preferences kept in three record files, one per value type. A file is a run of records up to its end, each a
/// key (UTF-8 with a 7-bit length prefix) and a value (little-endian int32, float32 or a prefixed UTF-8 text); a
/// later record of the same key wins. Changes stay in memory until <see cref="Save"/>, which replaces each file in
/// one rename. A file that breaks off inside a record keeps the complete records before it (a reload reads them
/// again), and is moved aside (".bad-" and a time stamp) so the next save cannot overwrite what may still be recovered
/// from it. A save that does not reach the disk is reported to <see cref="StorageNotice"/> until the file is saved again.
/// </summary>
public class FilePrefs : IPrefsRaw, IPrefsValue, IPrefs
{
    public const string INT_FILENAME = "filePrefs_int";
    public const string FLOAT_FILENAME = "filePrefs_float";
    public const string STRING_FILENAME = "filePrefs_string";
    public const string FILE_SUFFIX = ".dat";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private Dictionary<string, int> _intValues = [];
    private Dictionary<string, float> _floatValues = [];
    private Dictionary<string, string> _stringValues = [];
    private readonly DamagedFiles damaged = new();

    // The complete records of each file that broke off and was moved aside, by path: until a save writes a new file
    // there, a reload reads these in its place, so what was recovered is not lost to a reload.
    private readonly Dictionary<string, byte[]> recovered = [];
    private IPathProvider pathProvider;

    public FilePrefs(IPathProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        pathProvider = provider;
        ReadIntValues();
        ReadStringValues();
        ReadFloatValues();
    }

    public virtual Dictionary<string, int> intValues
    {
        get => _intValues;
        set => _intValues = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual Dictionary<string, float> floatValues
    {
        get => _floatValues;
        set => _floatValues = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual Dictionary<string, string> stringValues
    {
        get => _stringValues;
        set => _stringValues = value ?? throw new ArgumentNullException(nameof(value));
    }

    public virtual void ReadIntValues(byte[]? bytes = null)
    {
        _intValues.Clear();
        Read(INT_FILENAME, bytes, r => _intValues[r.ReadString()] = r.ReadInt32());
    }

    public virtual void ReadStringValues(byte[]? bytes = null)
    {
        _stringValues.Clear();
        Read(STRING_FILENAME, bytes, r => _stringValues[r.ReadString()] = r.ReadString());
    }

    public virtual void ReadFloatValues(byte[]? bytes = null)
    {
        _floatValues.Clear();
        Read(FLOAT_FILENAME, bytes, r => _floatValues[r.ReadString()] = r.ReadSingle());
    }

    public virtual byte[]? SaveIntValue(bool writeFile) => SaveDictionary(INT_FILENAME, w =>
    {
        foreach (var (key, value) in _intValues)
        {
            w.Write(key);
            w.Write(value);
        }
    }, writeFile);

    public virtual byte[]? SaveFloatValue(bool writeFile) => SaveDictionary(FLOAT_FILENAME, w =>
    {
        foreach (var (key, value) in _floatValues)
        {
            w.Write(key);
            w.Write(value);
        }
    }, writeFile);

    public virtual byte[]? SaveStringValue(bool writeFile) => SaveDictionary(STRING_FILENAME, w =>
    {
        foreach (var (key, value) in _stringValues)
        {
            w.Write(key);
            w.Write(value);
        }
    }, writeFile);

    public virtual void SetInt(string key, int value) => _intValues[key] = value;

    public virtual int GetInt(string key, int defaultValue = 0) => _intValues.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetBool(string key, bool value) => _intValues[key] = value ? 1 : 0;

    public virtual bool GetBool(string key, bool defaultValue = false) => _intValues.TryGetValue(key, out var v) ? v == 1 : defaultValue;

    public virtual void SetString(string key, string value) => _stringValues[key] = value;

    public virtual string GetString(string key, string defaultValue = "") => _stringValues.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetFloat(string key, float value) => _floatValues[key] = value;

    public virtual float GetFloat(string key, float defaultValue = 0f) => _floatValues.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void Save()
    {
        SaveIntValue(true);
        SaveFloatValue(true);
        SaveStringValue(true);
    }

    public virtual void DeleteAll()
    {
        _intValues.Clear();
        _floatValues.Clear();
        _stringValues.Clear();
    }

    public virtual string[] GetAllKeys() => [.. _intValues.Keys, .. _floatValues.Keys, .. _stringValues.Keys];

    public virtual void DeleteKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        _intValues.Remove(key);
        _floatValues.Remove(key);
        _stringValues.Remove(key);
    }

    public virtual bool HasKey(string key) => _intValues.ContainsKey(key) || _floatValues.ContainsKey(key) || _stringValues.ContainsKey(key);

    public virtual void Reload()
    {
        ReadIntValues();
        ReadStringValues();
        ReadFloatValues();
    }

    public virtual void SetPathProvider(IPathProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        pathProvider = provider;
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> unless the bytes are whole records of the preference file
    /// <paramref name="fileName"/> (<see cref="INT_FILENAME"/>, <see cref="FLOAT_FILENAME"/> or
    /// <see cref="STRING_FILENAME"/>) up to their end.
    /// </summary>
    public static void CheckRecords(string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Action<BinaryReader> readValue = fileName switch
        {
            INT_FILENAME => r => r.ReadInt32(),
            FLOAT_FILENAME => r => r.ReadSingle(),
            STRING_FILENAME => r => r.ReadString(),
            _ => throw new ArgumentException($"\"{fileName}\" is no preference file.", nameof(fileName)),
        };
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
        try
        {
            while (reader.BaseStream.Position < bytes.Length)
            {
                reader.ReadString();
                readValue(reader);
            }
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException or IOException)
        {
            throw new InvalidDataException($"{fileName}{FILE_SUFFIX} breaks off inside a record at byte {reader.BaseStream.Position}: {e.Message}", e);
        }
    }

    private void Read(string fileName, byte[]? bytes, Action<BinaryReader> readRecord)
    {
        if (bytes is not null)
        {
            ReadDictionary(bytes, readRecord);
            return;
        }
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(pathProvider.GetLoadPath(), fileName + FILE_SUFFIX));
            if (!File.Exists(path))
            {
                if (recovered.TryGetValue(path, out var complete)) ReadDictionary(complete, readRecord);
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return;
        }
        var length = ReadDictionary(bytes, readRecord);
        if (length == bytes.Length) return;
        recovered[path] = bytes[..length];
        damaged.SetAside(path);
    }

    /// <summary>
    /// Reads records up to the end and gives the length of the complete ones: short of the whole when one broke off,
    /// with the records before it kept.
    /// </summary>
    private static int ReadDictionary(byte[] bytes, Action<BinaryReader> readRecord)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Utf8);
        var complete = 0;
        try
        {
            while (complete < bytes.Length)
            {
                readRecord(reader);
                complete = (int)reader.BaseStream.Position;
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        return complete;
    }

    private byte[]? SaveDictionary(string fileName, Action<BinaryWriter> writeRecords, bool writeFile)
    {
        string? path = null;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true)) writeRecords(writer);
            var bytes = buffer.ToArray();
            if (writeFile)
            {
                path = Path.GetFullPath(Path.Combine(pathProvider.GetSavePath(), fileName + FILE_SUFFIX));
                damaged.Write(path, bytes);
                recovered.Remove(path);
                StorageNotice.WriteSucceeded(StorageProblemKind.Preferences, path);
            }
            return bytes;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            if (path is not null && e is IOException or UnauthorizedAccessException)
                StorageNotice.WriteFailed(StorageProblemKind.Preferences, path, StorageNotice.ReasonOf(e, path, wantsFile: true));
            return null;
        }
    }
}
