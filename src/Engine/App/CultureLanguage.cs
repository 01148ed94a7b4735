/*
 * Turns a culture's name into a language by its text alone. Of cuts the name down to its leading
 * language code and looks that up in ByIsoCode, so the region plays no part, except that a zh name
 * goes to Chinese, which reads the remaining subtags. The table is only read after it is built, so
 * calls do not affect each other.
 */
using System.Globalization;

namespace Engine.App;

/// <summary>Maps a .NET culture onto <see cref="SystemLanguage"/>.</summary>
public static class CultureLanguage
{
    /// <summary>
    /// Several codes may share a value: the older iw and in stand beside he and id, and no, nb and
    /// nn all give Norwegian. Chinese has no entry because Of branches off before the look-up.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of a culture. Chinese is split by script (or, failing that, by region) into simplified and
    /// traditional; the invariant culture (a machine with no locale set) counts as English; anything else unlisted
    /// is <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage Of(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // The invariant culture has an empty name, which would otherwise miss the table and come
        // out as Unknown.
        if (culture.Name.Length == 0) return SystemLanguage.English;
        var name = culture.Name;
        // "pt-BR" gives "pt" and so Portuguese.
        var language = name.Split('-', '_')[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return Chinese(name);
        return ByIsoCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    private static SystemLanguage Chinese(string name)
    {
        var parts = name.Split('-', '_');
        // The first recognised subtag decides, and the script stands before the region:
        // "zh-Hans-HK" is simplified, although "zh-HK" is traditional.
        foreach (var part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        // Reached by a plain "zh" or when no subtag is recognised.
        return SystemLanguage.Chinese;
    }
}
