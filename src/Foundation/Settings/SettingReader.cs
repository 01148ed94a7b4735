namespace Foundation.Settings;

/// <summary>The reader of the project settings: "SubGameSettingAsset" first, then "SettingAsset".</summary>
public sealed class SettingReader : IAssetObjectReader<SettingReader, SettingAsset>
{
    public override string SubGameAssetObjectAssetNameInResources() => "SubGameSettingAsset";

    public override string AssetObjectAssetNameInResources() => "SettingAsset";
}
