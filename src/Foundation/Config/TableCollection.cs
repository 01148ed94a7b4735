using System.Text.Json.Serialization;

namespace Foundation.Config;

/// <summary>
/// A plain-object twin of <see cref="EngineTableCollection{T}"/> for tables that are not loaded as data assets: the same
/// two maps, virtual members and lookups.
/// </summary>
/// <typeparam name="T">The row class.</typeparam>
public abstract class TableCollection<T>
    where T : class, IKey
{
    protected Dictionary<string, Dictionary<string, T>>? _dataDic;

    protected Dictionary<string, T[]>? _dataRawDic;

    /// <inheritdoc cref="EngineTableCollection{T}.rawData"/>
    [JsonIgnore]
    public virtual Dictionary<string, T[]> rawData => _dataRawDic ??= [];

    /// <inheritdoc cref="EngineTableCollection{T}.msData"/>
    [JsonIgnore]
    public virtual Dictionary<string, Dictionary<string, T>> msData => _dataDic ??= [];

    [JsonIgnore]
    public Dictionary<string, Dictionary<string, T>> Dic => msData;

    /// <inheritdoc cref="EngineTableCollection{T}.GetLanguage"/>
    public virtual string GetLanguage() => "";

    /// <inheritdoc cref="EngineTableCollection{T}.Tem"/>
    public T? Tem(params string[] keys) => TableLookup.Tem(msData, GetLanguage(), keys);

    /// <inheritdoc cref="EngineTableCollection{T}.Lis"/>
    public List<T> Lis(params string[] keys) => TableLookup.Lis(msData, GetLanguage(), keys);

    /// <inheritdoc cref="EngineTableCollection{T}.Arr"/>
    public T[] Arr(params string[] keys) => TableLookup.Arr(rawData, GetLanguage(), keys);
}
