using Foundation.Utilities;

namespace Foundation.Persistence;

/// <summary>
/// The zip form of the archive text: one entry per save model, named after its file relative to the archive root and
/// holding the model's save bytes, then the three preference files. Restoring is all or nothing: the archive is read
/// and every entry checked before anything is replaced, only the known save and preference names are read, and the
/// records reach their files at the models' next save.
/// </summary>
public sealed class ZipParser(ArchiveManager archive)
{
    /// <summary>The most an archive may unpack to: room for every save at its largest and the preferences.</summary>
    public const long MaxUnpackedBytes = 64L << 20;

    private static readonly string[] PrefsFiles = [FilePrefs.INT_FILENAME, FilePrefs.FLOAT_FILENAME, FilePrefs.STRING_FILENAME];

    /// <summary>The zip of every model's save bytes and the preference records, named relative to the archive root.</summary>
    public byte[] CompactZip()
    {
        var files = CollectModelData();
        using var zip = new MemoryStream();
        ZipHelper.CreateZip(ArchiveManager.RootPath, files, zip);
        return zip.ToArray();
    }

    /// <summary>Each model's full save path with its save bytes, in model order, then the three preference files'.</summary>
    public List<KeyValuePair<string, Stream>> CollectModelData()
    {
        var list = new List<KeyValuePair<string, Stream>>();
        foreach (var model in archive.GetAllModels()) FillZipList(list, model.ToBytes(), model.GetSavePath());
        var prefs = RawPrefs();
        var root = ArchiveManager.RootPath;
        FillZipList(list, prefs.SaveIntValue(false), root + FilePrefs.INT_FILENAME + FilePrefs.FILE_SUFFIX);
        FillZipList(list, prefs.SaveFloatValue(false), root + FilePrefs.FLOAT_FILENAME + FilePrefs.FILE_SUFFIX);
        FillZipList(list, prefs.SaveStringValue(false), root + FilePrefs.STRING_FILENAME + FilePrefs.FILE_SUFFIX);
        return list;
    }

    /// <summary>Adds the bytes under the name; bytes that could not be made are a failure, not an entry left out.</summary>
    public static void FillZipList(List<KeyValuePair<string, Stream>> list, byte[]? bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (bytes is null) throw new InvalidOperationException($"The bytes of {Path.GetFileName(name)} could not be made.");
        list.Add(new(name, new MemoryStream(bytes)));
    }

    /// <summary>
    /// Restores the models and the preference maps from a zip of <see cref="CompactZip"/>, in memory. A damaged zip, a
    /// name given twice, a missing preference file or an entry that holds no record of its model is an
    /// <see cref="InvalidDataException"/> (or <see cref="SaveFormatException"/>), and then nothing has changed.
    /// </summary>
    public void HandleZipBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var models = new Dictionary<string, IManagedModel>(StringComparer.Ordinal);
        foreach (var model in archive.GetAllModels()) models[model.GetModelName() + PersistentFile.FILE_SUFFIX] = model;
        var prefsNames = PrefsFiles.ToDictionary(f => f + FilePrefs.FILE_SUFFIX, f => f, StringComparer.Ordinal);
        var skipped = new List<string>();
        var entries = ZipHelper.UnzipStream(new MemoryStream(bytes, writable: false), name =>
        {
            if (models.ContainsKey(name) || prefsNames.ContainsKey(name)) return true;
            skipped.Add(name);
            return false;
        }, MaxUnpackedBytes);
        if (skipped.Count > 0) Utils.LogWarning("The archive's entries " + string.Join(", ", skipped) + " name no save file and are left out.");

        var found = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, stream) in entries)
        {
            using (stream)
                if (!found.TryAdd(name, stream.ToArray())) throw new InvalidDataException($"The archive holds {name} twice.");
        }
        foreach (var (name, file) in prefsNames)
        {
            if (!found.TryGetValue(name, out var records)) throw new InvalidDataException($"The archive holds no {name}.");
            FilePrefs.CheckRecords(file, records);
        }
        foreach (var (name, model) in models)
            if (found.TryGetValue(name, out var record)) model.CheckBytes(record);

        // Everything is known to read: only now is anything replaced.
        var prefs = RawPrefs();
        prefs.ReadIntValues(found[FilePrefs.INT_FILENAME + FilePrefs.FILE_SUFFIX]);
        prefs.ReadFloatValues(found[FilePrefs.FLOAT_FILENAME + FilePrefs.FILE_SUFFIX]);
        prefs.ReadStringValues(found[FilePrefs.STRING_FILENAME + FilePrefs.FILE_SUFFIX]);
        foreach (var (name, model) in models)
            if (found.TryGetValue(name, out var record)) model.FromBytes(record);
    }

    private IPrefsRaw RawPrefs() =>
        archive.Prefs as IPrefsRaw ?? throw new InvalidOperationException("The preference utility cannot give or take its records as bytes.");
}
