using Engine.Core;
using Engine.Resources;
using Foundation.Config;
using Foundation.Settings;

namespace Game.Core.Config;

/// <summary>
/// A configuration table shipped as the data asset "Config/" + the table class name, loaded on first use and held for
/// the process. Rules for a table class: derive as <c>sealed class X : GameTable&lt;X, Row&gt;</c> and add nothing; the
/// resource name is the class name.
/// </summary>
public abstract class GameTable<TTable, TRow> : EngineTableCollection<TRow>
    where TTable : GameTable<TTable, TRow>
    where TRow : class, IKey
{
    private static TTable? _instance;

    static GameTable() => Host.RegisterProcessReset(() => _instance = null);

#pragma warning disable CA1051, CA1000 // The rows are the asset's one field, as its file names it; the static members are the table's own entry points.
    /// <summary>The rows in table order, as the file holds them.</summary>
    public TRow[] data = [];

    /// <summary>The loaded table, loading it on first use; null when the asset is missing.</summary>
    public static TTable? Instance
    {
        get
        {
            LoadDefault();
            return _instance;
        }
    }

    public static string ResourcePath => "Config/" + typeof(TTable).Name;

    public static void LoadDefault()
    {
        if (_instance is null) Reload(ResourcePath, "");
    }

    /// <summary>Loads a table asset; with a key its rows also become the keyed set of that name in the held table.</summary>
    public static void Reload(string path, string key)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Error Empty Path");
            return;
        }
        if (ResourceStore.Load(path, typeof(TTable)) is not TTable loaded)
        {
            Log.Error(path + " format not RIGHT or not EXIST!");
            return;
        }
        Install(loaded, key);
        if (!ReferenceEquals(loaded, _instance)) ResourceStore.Unload(loaded);
    }

    /// <summary>As <see cref="Reload"/> with an asset already loaded.</summary>
    public static void ReloadByEngineData(TTable? asset, string key)
    {
        if (asset is null)
        {
            Log.Error("data is null!");
            return;
        }
        Install(asset, key);
    }
#pragma warning restore CA1051, CA1000

    /// <summary>Removes the keyed set of that name and lets the memory go.</summary>
    public void Unload(string key)
    {
        if (RemoveSet(key)) GC.Collect();
    }

    public override Dictionary<string, TRow[]> rawData => _dataRawDic ??= CreateRawData(data);

    public override Dictionary<string, Dictionary<string, TRow>> msData => _dataDic ??= CreateKeyedData(data);

    /// <summary>The settings language's name in lower case, such as "english".</summary>
    public override string GetLanguage() =>
        SettingReader.AssetObject?.Language.ToString().ToLowerInvariant() ?? "";

    private static void Install(TTable asset, string key)
    {
        _instance ??= asset;
        if (_instance is null)
        {
            Log.Error("null instance " + typeof(TTable).Name);
            return;
        }
        if (string.IsNullOrEmpty(key)) return;
        _instance.InstallSet(key, asset.data);
    }
}
