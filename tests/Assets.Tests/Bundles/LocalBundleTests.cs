/*
 * Runs FileHelper's local bundle routine inside a test host, once for a packed bundle and once for
 * an absent one. The routine advances only while the host runs frames, so a test starts it on a
 * Runner and then waits for an outcome.
 */
using BundlePacker;
using Engine.Core;
using Foundation.IO;

namespace Assets.Tests.Bundles;

public sealed class LocalBundleTests : IDisposable
{
    private readonly BundleWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_local_bundle_file_is_read_and_its_main_blueprint_instantiated()
    {
        world.Source("UI/Popup.blueprint", """{"name": "Popup"}""");
        world.Pack(new BundleMap { basePath = "assets/gamecontent", bundles = [new BundleEntry { name = "popup", assets = ["UI/Popup.blueprint"] }] });
        var runner = new Entity("runner").AddComponent<Runner>();

        runner.StartRoutine(FileHelper.LoadAssetbundleFromLocal(world.ShippedBundles, "popup"));
        world.Host.RunUntilRealtime(() => Entity.Find("Popup") is not null);

        Assert.NotNull(Entity.Find("Popup"));
    }

    [Fact]
    public void A_missing_bundle_file_only_logs()
    {
        var runner = new Entity("runner").AddComponent<Runner>();
        var routine = runner.StartRoutine(FileHelper.LoadAssetbundleFromLocal(world.ShippedBundles, "nothing"));
        // No entity will appear to wait for, so the test waits for the routine to end, which also
        // shows that the failure does not leave it hanging.
        world.Host.RunUntilRealtime(() => !routine.IsRunning);
        Assert.Contains(world.Host.Errors, e => e.StartsWith("The bundle nothing could not be read", StringComparison.Ordinal));
    }

    private sealed class Runner : Behaviour;
}
