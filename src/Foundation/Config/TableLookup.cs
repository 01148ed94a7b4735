namespace Foundation.Config;

/// <summary>
/// The lookups shared by both table bases. A set is the rows of one language (or of an override), named in lower case;
/// "english" is the set every lookup falls back to.
/// </summary>
internal static class TableLookup
{
    public const string FallbackLanguage = "english";

    public static T? Tem<T>(Dictionary<string, Dictionary<string, T>> sets, string language, string[] keys)
        where T : class, IKey
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A row lookup needs at least one key part.", nameof(keys));
        var key = string.Join(':', keys);
        var custom = ConfigConstants.customKey;
        if (!string.IsNullOrEmpty(custom) && sets.TryGetValue(custom, out var overrides) && overrides.TryGetValue(key, out var row))
            return row;
        if (sets.TryGetValue(language, out var own) && own.TryGetValue(key, out row)) return row;
        // Single rows fall back key by key: a language set may hold only the rows that differ from English.
        return sets.TryGetValue(FallbackLanguage, out var english) && english.TryGetValue(key, out row) ? row : null;
    }

    public static List<T> Lis<T>(Dictionary<string, Dictionary<string, T>> sets, string language, string[] keys)
        where T : class, IKey
    {
        // Lists fall back set by set: a language with a set of its own answers from that set alone.
        if (!sets.TryGetValue(language, out var set) && !sets.TryGetValue(FallbackLanguage, out set)) return [];
        if (keys.Length == 0) return [.. set.Values];
        var prefix = Prefix(keys);
        var list = new List<T>();
        foreach (var row in set.Values)
            if (Matches(row, prefix)) list.Add(row);
        return list;
    }

    public static T[] Arr<T>(Dictionary<string, T[]> sets, string language, string[] keys)
        where T : class, IKey
    {
        if (!sets.TryGetValue(language, out var array) && !sets.TryGetValue(FallbackLanguage, out array)) return [];
        if (keys.Length == 0) return array;
        var prefix = Prefix(keys);
        return Array.FindAll(array, row => Matches(row, prefix));
    }

    /// <summary>Every part followed by ":", so that "10" selects 10 and 10:3 but never 100.</summary>
    private static string Prefix(string[] keys) => string.Concat(keys.Select(static k => k + ":"));

    private static bool Matches(IKey row, string prefix) => (row.GetKey() + ":").StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>A keyed set of rows in table order; a repeated key is a content error that names the key.</summary>
    public static Dictionary<string, T> Keyed<T>(IEnumerable<T> rows, string tableName)
        where T : class, IKey
    {
        var set = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var key = row.GetKey() ?? throw new InvalidDataException($"{tableName}: a row has no key.");
            if (!set.TryAdd(key, row)) throw new InvalidDataException($"{tableName}: the key \"{key}\" appears twice.");
        }
        return set;
    }
}
