/*
 * Exercises how SettingReader finds, holds and patches a SettingAsset, and how the asset picks its
 * channel and builds its base URL. Resource files create the asset on first access to AssetObject,
 * after which the same object is handed out. The shipped settingasset.json only patches an asset
 * that is already held, so these tests read AssetObject before they call the reset. Channel and
 * URL tests build a SettingAsset directly.
 */
using Engine.App;
using Engine.Resources;
using Foundation.Settings;

namespace Foundation.Tests.Settings;

public sealed class SettingAssetTests
{
    [Fact]
    public void The_sub_game_asset_wins_over_the_plain_one()
    {
        using var f = new SettingsFixture();
        f.Resource("SettingAsset", """{"GameName": "Plain"}""");
        f.Resource("SubGameSettingAsset", """{"GameName": "Sub"}""");

        Assert.Equal("Sub", SettingReader.AssetObject!.GameName);
        Assert.Same(SettingReader.AssetObject, SettingReader.AssetObject);
    }

    [Fact]
    public void With_neither_asset_the_error_is_logged_and_a_later_access_tries_again()
    {
        using var f = new SettingsFixture();

        Assert.Null(SettingReader.AssetObject);
        Assert.Equal(["Resources 资源目录中无法找到 配置文件 -> SettingAsset"], f.Host.Errors);

        // Enums may be given by name or by number: 2 reads as CDNServer. The null of the first
        // access is not held, so adding the file now is enough.
        f.Resource("SettingAsset", """{"GameName": "Late", "Language": "Japanese", "ResLoadFrom": 2}""");
        var asset = SettingReader.AssetObject!;
        Assert.Equal(("Late", SystemLanguage.Japanese, SettingAsset.WebResLoadFrom.CDNServer), (asset.GameName, asset.Language, asset.ResLoadFrom));
        // Still the one error from the first access; the successful retry logs nothing.
        Assert.Single(f.Host.Errors);
    }

    [Fact]
    public void A_loaded_asset_keeps_the_defaults_of_fields_its_file_leaves_out()
    {
        using var f = new SettingsFixture();
        f.Resource("SettingAsset", """{"isLoadFromAssetBundle": true}""");
        var asset = SettingReader.AssetObject!;
        Assert.True(asset.isLoadFromAssetBundle);
        Assert.Equal(SystemLanguage.English, asset.Language);
        Assert.Equal("GameTemplate", asset.GameName);
        Assert.True(asset.IsNeedHotFix);
        Assert.Equal(SettingAsset.WebResLoadFrom.LocalServer, asset.ResLoadFrom);
    }

    [Fact]
    public void The_shipped_json_overwrites_only_the_fields_it_names()
    {
        using var f = new SettingsFixture();
        f.Resource("SettingAsset", """{"GameName": "Game", "IsClearCache": true}""");
        var asset = SettingReader.AssetObject!;
        // IsClearCache is absent here, so it keeps the true from the resource. The unknown field
        // and the "$type" entry neither stop the load nor replace the held object.
        f.Shipped("settingasset.json", """{"GameName": "Shipped", "Language": "German", "NoSuchField": 1, "$type": "System.IO.File"}""");

        SettingReader.ResetToStreamingAssetJson();

        Assert.Same(asset, SettingReader.AssetObject);
        Assert.Equal(("Shipped", SystemLanguage.German, true), (asset.GameName, asset.Language, asset.IsClearCache));
    }

    [Fact]
    public void A_bad_shipped_json_leaves_the_asset_as_it_was()
    {
        using var f = new SettingsFixture();
        f.Resource("SettingAsset", """{"GameName": "Game"}""");
        var asset = SettingReader.AssetObject!;
        // The good GameName comes before the value that cannot be read as a bool, so "Game"
        // survives only if nothing is applied until the whole file has been read.
        f.Shipped("settingasset.json", """{"GameName": "Changed", "IsClearCache": "maybe"}""");

        SettingReader.ResetToStreamingAssetJson();

        Assert.Equal("Game", asset.GameName);
        Assert.Single(f.Host.Errors);
    }

    [Fact]
    public void Without_a_held_asset_or_a_shipped_file_the_reset_does_nothing()
    {
        using var f = new SettingsFixture();
        // This reset runs with no asset held; the second one runs with an asset held but no
        // shipped file.
        SettingReader.ResetToStreamingAssetJson();
        f.Resource("SettingAsset", """{"GameName": "Game"}""");
        var asset = SettingReader.AssetObject!;
        SettingReader.ResetToStreamingAssetJson();
        Assert.Equal("Game", asset.GameName);
    }

    [Fact]
    public void GetCurrent_finds_the_deploy_targets_channel()
    {
        using var f = new SettingsFixture();
        var asset = new SettingAsset
        {
            DeployTarget = DeployTargetEnum.Vivo,
            channels = [new() { channelType = DeployTargetEnum.Oppo, appID = "o" }, new() { channelType = DeployTargetEnum.Vivo, appID = "v" }],
        };
        Assert.Equal("v", asset.GetCurrent()!.appID);

        // No entry in channels matches this target, so the result is null with a logged error, not
        // some other channel.
        asset.DeployTarget = DeployTargetEnum.Wechat;
        Assert.Null(asset.GetCurrent());
        Assert.Equal(["No channel info set for current deploy target"], f.Host.Errors);
    }

    /// <summary>
    /// The InstantGame address is used only together with CDNServer; with LocalServer the same
    /// target gets the local one. The cast value 7 ends at the local address too. In "%252F" the
    /// "%25" is an escaped percent sign, so decoding once leaves "CUS%2F".
    /// </summary>
    public static TheoryData<SettingAsset.WebResLoadFrom, DeployTargetEnum, string> RemoteUrls => new()
    {
        { SettingAsset.WebResLoadFrom.CDNServer, DeployTargetEnum.Oppo, "https://cdn/R/T/" },
        { SettingAsset.WebResLoadFrom.CDNServer, DeployTargetEnum.InstantGame, "https://instant/CUS%252F" },
        { SettingAsset.WebResLoadFrom.LocalServer, DeployTargetEnum.InstantGame, "http://local/R/T/" },
        { (SettingAsset.WebResLoadFrom)7, DeployTargetEnum.Oppo, "http://local/R/T/" },
    };

    [Theory]
    [MemberData(nameof(RemoteUrls))]
    public void GetBaseUrl_joins_the_server_address_with_root_and_build(SettingAsset.WebResLoadFrom from, DeployTargetEnum target, string expected)
    {
        var asset = new SettingAsset
        {
            ResLoadFrom = from,
            DeployTarget = target,
            CDNBaseUrl = "https://cdn",
            LocalBaseUrl = "http://local",
            InstantGameCDN = "https://instant",
            RootFolder = "R",
            BuildTime = "T",
        };
        Assert.Equal(expected, asset.GetBaseUrl());
    }

    [Fact]
    public void GetBaseUrl_of_the_data_folder_is_a_well_formed_file_url()
    {
        using var f = new SettingsFixture();
        // The blank and the "#" must be escaped: a bare "#" would start the URL's fragment, and
        // LocalPath would end at "my data".
        var content = f.Host.Storage.PathOf("my data#1");
        ResourceStore.ContentRoot = content;
        var asset = new SettingAsset { ResLoadFrom = SettingAsset.WebResLoadFrom.LocalStreamingAssets };

        var url = asset.GetBaseUrl();
        Assert.StartsWith("file:///", url);
        Assert.DoesNotContain("file:////", url);
        Assert.EndsWith("/", url);
        Assert.Equal(content + "/", new Uri(url).LocalPath);

        asset.DeployTarget = DeployTargetEnum.InstantGame;
        // For InstantGame the URL leads to CustomCloudAssets beside the content root, not inside
        // it.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(content)!, "CustomCloudAssets") + "/", new Uri(asset.GetBaseUrl()).LocalPath);
    }
}
