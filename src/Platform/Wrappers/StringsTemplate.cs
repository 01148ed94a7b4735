using Foundation.Config;

namespace Platform.Wrappers;

#pragma warning disable CA1051 // A text row is data: public fields named as the other language columns are named.
/// <summary>The notification texts, built in code: three rows, Chinese and English filled, the other columns empty.</summary>
public sealed class StringsTemplate : IKey
{
    private static readonly Dictionary<string, StringsTemplate> Map = new(StringComparer.Ordinal);
    private static bool msIsInit;

    public string key = "";
    public string text_zh = "";
    public string text_en = "";
    public string text_jp = "";
    public string text_kr = "";
    public string text_fr = "";
    public string text_de = "";
    public string text_ru = "";
    public string text_es = "";
    public string text_pt = "";
    public string text_ar = "";
    public string text_cht = "";

    public string GetKey() => key;

    /// <summary>The row whose key is the parts joined with ":", or null.</summary>
    public static StringsTemplate? Tem(params string[] keys) =>
        Dic().TryGetValue(string.Join(':', keys), out var row) ? row : null;

    /// <summary>The rows whose key followed by ":" begins with every part followed by ":".</summary>
    public static List<StringsTemplate> Lis(params string[] keys)
    {
        var prefix = string.Concat(keys.Select(k => k + ":"));
        return [.. Dic().Values.Where(r => (r.key + ":").StartsWith(prefix, StringComparison.Ordinal))];
    }

    public static Dictionary<string, StringsTemplate> Dic()
    {
        if (msIsInit) return Map;
        Add("nextday",
            "新的一天，新的挑战！😄你还在等待什么？😄 |||朋友😄，来游戏中获得乐趣吧！😄|||繁忙的一天结束了😄，来游戏放松一下吧！😄",
            "A brand new day with brand new challenges!😄 What are you waiting for?😄|||Hey mate!😄 Come have some fun now!😄|||What a busy day!😄 Come on play and relax now!😄");
        Add("thirdday", "朋友😄，来游戏中获得乐趣吧！😄", "Hey mate!😄 Come have some fun now!😄");
        Add("fourthday", "繁忙的一天结束了😄，来游戏放松一下吧！😄", "What a busy day!😄 Come on play and relax now!😄");
        msIsInit = true;
        return Map;
    }

    private static void Add(string key, string zh, string en) => Map[key] = new StringsTemplate { key = key, text_zh = zh, text_en = en };
}
