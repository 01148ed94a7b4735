using System.Text.RegularExpressions;

namespace Sound.Utilities;

/// <summary>String helpers of the sound project's names and paths.</summary>
public static partial class StringExtension
{
    /// <summary>Both texts are equal once lower-cased (the duplicate-name test of new project files).</summary>
    public static bool LowerIsEqual(this string? self, string? target) =>
        string.Equals(self?.ToLowerInvariant(), target?.ToLowerInvariant(), StringComparison.Ordinal);

    public static bool IsNullOrEmptyStr(this string? self) => string.IsNullOrEmpty(self);

    public static bool IsDirectory(this string self)
    {
        try
        {
            return (File.GetAttributes(self) & FileAttributes.Directory) != 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>A full path inside the application's folder as a project path starting with "Assets".</summary>
    public static string ToAssetsPath(this string self)
    {
        var dataPath = Path.GetFullPath(AppContext.BaseDirectory).Replace('\\', '/').TrimEnd('/');
        var full = self.Replace('\\', '/');
        var rest = full.StartsWith(dataPath, StringComparison.Ordinal) ? full[dataPath.Length..] : full;
        return "Assets" + rest;
    }

    /// <summary>Backslashes become slashes, then each "//" becomes "/" (one pass).</summary>
    public static string Format(this string self) => self.Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal);

    /// <summary>The text itself when it is a single word, else empty.</summary>
    public static string FormatSearchStr(string str) => WordOnly().IsMatch(str) ? str : string.Empty;

    [GeneratedRegex("^\\w+$")]
    private static partial Regex WordOnly();
}

/// <summary>Creation and change marking of project assets (the marking is the authoring tool's; a game does nothing).</summary>
public static class AssetObjectExtension
{
    /// <summary>A new asset of <typeparamref name="T"/>, initialised; storing it at the path is the authoring tool's business.</summary>
    public static T CreateInstance<T>(string path) where T : new()
    {
        var asset = new T();
        if (asset is Containers.INeedInitSerialize init) init.Init();
        if (asset is SoundAsset a && !string.IsNullOrEmpty(path)) a.name = Path.GetFileNameWithoutExtension(path);
        return asset;
    }

    public static void OnDataChange(object? obj, bool isJustTag)
    {
    }

    public static void OnDataChangeAndSave(object? obj)
    {
    }
}
