using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;
using Foundation.IO;

namespace Foundation.Settings;

/// <summary>
/// Reads one settings asset under one of two resource names, the sub-game name first, and holds it for the process.
/// While neither ships, every access logs the error and tries again, so an asset added later is found.
/// <para>Subclasses name the two resources and have a public parameterless constructor.</para>
/// </summary>
/// <typeparam name="READER_T">The concrete reader class.</typeparam>
/// <typeparam name="ASSET_T">The asset class.</typeparam>
public abstract class IAssetObjectReader<READER_T, ASSET_T>
    where READER_T : IAssetObjectReader<READER_T, ASSET_T>, new()
    where ASSET_T : class
{
    /// <summary>The shipped file whose fields <see cref="ResetToStreamingAssetJson"/> lays over the held asset.</summary>
    public const string StreamingAssetJsonName = "settingasset.json";

    private static readonly READER_T s_reader = new();
    private static ASSET_T? s_asset;

    static IAssetObjectReader() => Host.RegisterProcessReset(() => s_asset = null);

    /// <summary>The held asset, or <c>null</c> (logged) when neither resource ships.</summary>
    public static ASSET_T? AssetObject
    {
        get
        {
            if (s_asset is not null) return s_asset;
            s_asset = ResourceStore.Load<ASSET_T>(s_reader.SubGameAssetObjectAssetNameInResources());
            if (s_asset is not null) return s_asset;
            var name = s_reader.AssetObjectAssetNameInResources();
            s_asset = ResourceStore.Load<ASSET_T>(name);
            if (s_asset is null) Log.Error("Resources 资源目录中无法找到 配置文件 -> " + name);
            return s_asset;
        }
    }

    /// <summary>The main resource name.</summary>
    public abstract string AssetObjectAssetNameInResources();

    /// <summary>The resource name tried first.</summary>
    public abstract string SubGameAssetObjectAssetNameInResources();

    /// <summary>
    /// Overwrites the held asset's fields with those the shipped "settingasset.json" names; fields the file leaves out
    /// keep their values, and names the asset class does not have are skipped. Nothing happens without a held asset.
    /// </summary>
    public static void ResetToStreamingAssetJson()
    {
        if (s_asset is null) return;
        var text = FileHelper.ReadStreamingAssetsFileAllText(StreamingAssetJsonName);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            Overlay(s_asset, text);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"{StreamingAssetJsonName} could not be applied: {ex.Message}");
        }
    }

    /// <summary>Sets each public field or writable property named in the JSON object; nothing else is touched.</summary>
    internal static void Overlay(object target, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The root is not an object.");
        var type = target.GetType();
        // Values are read in full before any is set, so a bad value leaves the asset as it was.
        var values = new List<(MemberInfo Member, object? Value)>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (type.GetField(property.Name, flags) is { IsInitOnly: false, IsLiteral: false } field)
                values.Add((field, property.Value.Deserialize(field.FieldType, DataAssetJson.Options)));
            else if (type.GetProperty(property.Name, flags) is { CanWrite: true } prop && prop.GetIndexParameters().Length == 0)
                values.Add((prop, property.Value.Deserialize(prop.PropertyType, DataAssetJson.Options)));
        }
        foreach (var (member, value) in values)
        {
            if (member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
    }
}
