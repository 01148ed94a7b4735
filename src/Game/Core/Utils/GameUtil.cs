using System.Globalization;
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Foundation.Settings;
using Game.Core.Config;

namespace Game.Core.Utils;

/// <summary>The game's small helpers: delayed calls, texts by key, colour tags, random picks and table lookups.</summary>
public static partial class GameUtil
{
    public const string BlueprintSuffix = ".blueprint";
    public const string AtlasSuffix = ".dyn";
    public const string StringTemplateLostKey = "Lost:";

    private static bool _isInitLaguage;

    static GameUtil() => Host.RegisterProcessReset(() =>
    {
        _isInitLaguage = false;
        _mGrayUI = null;
    });

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/>, on the main thread.</summary>
    public static Sequence DelayCall(float seconds, Action callback) => Tweening.DelayedCall(seconds, callback);

    /// <summary>
    /// <paramref name="count"/> values from [min, max) (the bounds moved in or out by the include flags), drawn with
    /// <paramref name="random"/> in drawing order; without <paramref name="allowSame"/> the values are distinct.
    /// </summary>
    /// <exception cref="ArgumentException">Distinct values are asked for and the range holds fewer than
    /// <paramref name="count"/>: the draw could never end.</exception>
    public static List<int> GetRandom(int min, bool includeMin, int max, bool includeMax, int count, IRandomSource random, bool allowSame)
    {
        ArgumentNullException.ThrowIfNull(random);
        var low = includeMin ? min : min + 1;
        var high = includeMax ? max + 1 : max;
        var result = new List<int>(Math.Max(count, 0));
        if (count <= 0) return result;
        if (high <= low) throw new ArgumentException($"The range [{low}, {high}) holds no value to draw.", nameof(max));
        if (!allowSame && high - low < count)
            throw new ArgumentException($"The range [{low}, {high}) holds fewer than {count} distinct values.", nameof(count));
        while (result.Count < count)
        {
            var v = random.Range(low, high);
            if (allowSame || !result.Contains(v)) result.Add(v);
        }
        return result;
    }

    /// <summary>
    /// The interface text of a key. The first call settles the language: a Chinese setting swaps in the Chinese table.
    /// A key without a row gives "Lost:" and the key.
    /// </summary>
    public static string GetLanguage(string key)
    {
        if (!_isInitLaguage)
        {
            _isInitLaguage = true;
            if (SettingReader.AssetObject?.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional)
                StringTemplateData.Reload("Config/StringTemplateData_zh", "english");
        }
        return StringTemplateData.Instance?.Tem(key)?.value ?? StringTemplateLostKey + key;
    }

    /// <summary>Wraps a text in the colour tag of a quality (1 to 5; any other gives the plain dark colour).</summary>
    public static string ColorStr(string text, int quality)
    {
        var colour = quality switch
        {
            1 => "#024ceb",
            2 => "#ab01de",
            3 => "#f47e00",
            4 => "#b90005",
            5 => "#20B482",
            _ => "#0f2125",
        };
        return $"<color={colour}>{text}</color>";
    }

    /// <summary>Each character as an inline sprite tag; "+" is sprite 10.</summary>
    public static string NumToSprite(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text)
            sb.Append("<sprite=").Append(c == '+' ? "10" : c.ToString()).Append('>');
        return sb.ToString();
    }

    /// <summary>Depth-first search of the descendants: each child by name, then its own subtree, before the next child.</summary>
    public static Transform? FindChildByName(Transform parent, string name) => parent.FindDeep(name);

    /// <summary>Runs a collection and unloads assets no longer referenced.</summary>
    public static void FreeUpMemory()
    {
        GC.Collect();
        Engine.Resources.ResourceStore.UnloadUnused();
    }

    /// <summary>Writes every save model the archive lists, in the architecture's order.</summary>
    public static void SaveAllGameData()
    {
        var archive = Foundation.Persistence.ArchiveManager.Instance;
        if (archive is null) return;
        foreach (var model in archive.GetAllModels()) model.Save();
    }

    /// <summary>The toilet room's id.</summary>
    public static int GetToiletRoomId() => 103;

    /// <summary>The experience that completes <paramref name="level"/> of a room: entry [level] of its progress values.</summary>
    public static int GetRoomCurLevelMaxExp(int roomId, int level)
    {
        var room = RoomTemplateData.Instance!.Tem(roomId.ToString(CultureInfo.InvariantCulture))!;
        var values = RoomProgressTemplateData.Instance!.Tem(room.ProgressId)!.Values.Split(',');
        return int.Parse(values[level], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
