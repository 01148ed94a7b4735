using System.Text.Json.Serialization;

namespace Foundation.Config;

/// <summary>
/// A configuration table held in plain objects: rows with a text key, per language both as an array in table order and
/// as a map by key, found by key parts joined with ":". <see cref="EngineTableCollection{T}"/> is the same table as a
/// data asset loaded from the resources folder, and the base the game's tables derive from; its summary lists the
/// rules for subclasses.
/// </summary>
/// <typeparam name="T">The row class.</typeparam>
public abstract class TableCollection<T>
    where T : class, IKey
{
    /// <summary>Language name to (row key to row). Created empty on first use.</summary>
    protected Dictionary<string, Dictionary<string, T>>? _dataDic;

    /// <summary>Language name to the rows in table order. Created empty on first use.</summary>
    protected Dictionary<string, T[]>? _dataRawDic;

    /// <summary>The rows in table order, by language name.</summary>
    [JsonIgnore]
    public virtual Dictionary<string, T[]> rawData => _dataRawDic ??= [];

    /// <summary>The rows by key, by language name.</summary>
    [JsonIgnore]
    public virtual Dictionary<string, Dictionary<string, T>> msData => _dataDic ??= [];

    /// <summary>The same map as <see cref="msData"/>.</summary>
    [JsonIgnore]
    public Dictionary<string, Dictionary<string, T>> Dic => msData;

    /// <summary>The language whose set the lookups use; "english" answers when the table has no set of that name.</summary>
    public virtual string GetLanguage() => "";

    /// <summary>
    /// One row by its key parts (1 and 2 find the key "1:2"): from the override set of
    /// <see cref="ConfigConstants.customKey"/> when it holds the key, else from the language's set when it holds the
    /// key, else from "english"; <c>null</c> when none holds it.
    /// </summary>
    public T? Tem(params string[] keys) => TableLookup.Tem(msData, GetLanguage(), keys);

    /// <summary>
    /// A new list of the rows, in set order, whose key begins with the given whole parts ("10" selects 10 and 10:3, not
    /// 100); every row when no part is given. The set is the language's when it has one, else "english".
    /// </summary>
    public List<T> Lis(params string[] keys) => TableLookup.Lis(msData, GetLanguage(), keys);

    /// <summary>
    /// As <see cref="Lis"/> over the arrays; with no part the table's own array (not a copy) is returned, so callers
    /// must not change it.
    /// </summary>
    public T[] Arr(params string[] keys) => TableLookup.Arr(rawData, GetLanguage(), keys);

    /// <summary>
    /// Makes <paramref name="rows"/> the keyed set <paramref name="name"/>, replacing one of that name (a table reload
    /// under a key). Only the keyed map changes: <see cref="Tem"/> and <see cref="Lis"/> see the new rows, while
    /// <see cref="Arr"/> keeps answering from the arrays the asset was loaded with.
    /// </summary>
    /// <exception cref="InvalidDataException">Two rows share a key.</exception>
    public void InstallSet(string name, IEnumerable<T> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        msData[name] = TableLookup.Keyed(rows, GetType().Name);
    }

    /// <summary>Empties and drops the keyed set <paramref name="name"/> (a table unload); false when there was none.</summary>
    public bool RemoveSet(string name)
    {
        if (!msData.Remove(name, out var set)) return false;
        set.Clear();
        return true;
    }

    /// <summary>A raw map holding one set, "english", with <paramref name="rows"/>; for the override of <see cref="rawData"/>.</summary>
    protected static Dictionary<string, T[]> CreateRawData(T[]? rows) =>
        new() { [TableLookup.FallbackLanguage] = rows ?? [] };

    /// <summary>A keyed map holding one set, "english", built from <paramref name="rows"/>; for the override of <see cref="msData"/>.</summary>
    /// <exception cref="InvalidDataException">Two rows share a key.</exception>
    protected Dictionary<string, Dictionary<string, T>> CreateKeyedData(T[]? rows) =>
        new() { [TableLookup.FallbackLanguage] = TableLookup.Keyed(rows ?? [], GetType().Name) };
}
