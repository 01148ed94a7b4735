/*
 * Checks how the static Instance of a setting asset is resolved: from the resource named after the
 * class, from constructor defaults when there is none, or from a value that was assigned. A test
 * opens a SettingsFixture before touching Instance, so that the lookup runs against that test's
 * own content. CountingSettingAsset counts the calls of its OnCreatedRuntime hook.
 */
using Foundation.Settings;

namespace Foundation.Tests.Settings;

public sealed class BaseSettingAssetTests
{
    public sealed class CountingSettingAsset : BaseSettingAsset<CountingSettingAsset>
    {
        public string label = "default";
        public int level = 3;

        [System.Text.Json.Serialization.JsonIgnore]
        public int Created { get; private set; }

        public override void OnCreatedRuntime() => Created++;
    }

    [Fact]
    public void A_missing_resource_gives_the_constructor_defaults_and_is_held()
    {
        using var f = new SettingsFixture();
        var asset = CountingSettingAsset.Instance;
        Assert.Equal(("default", 3), (asset.label, asset.level));
        Assert.Same(asset, CountingSettingAsset.Instance);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_resource_named_after_the_class_is_loaded()
    {
        using var f = new SettingsFixture();
        f.Resource("CountingSettingAsset", """{"label": "shipped"}""");
        var asset = CountingSettingAsset.Instance;
        Assert.Equal(("shipped", 3), (asset.label, asset.level));
    }

    [Fact]
    public void OnCreatedRuntime_runs_on_every_access()
    {
        using var f = new SettingsFixture();
        _ = CountingSettingAsset.Instance;
        // The discarded access is the first call and this one the second, so the hook also runs
        // when the instance is already held.
        Assert.Equal(2, CountingSettingAsset.Instance.Created);
    }

    [Fact]
    public void A_set_instance_is_the_one_handed_out()
    {
        using var f = new SettingsFixture();
        var mine = new CountingSettingAsset { label = "mine" };
        CountingSettingAsset.Instance = mine;
        Assert.Same(mine, CountingSettingAsset.Instance);
    }
}
