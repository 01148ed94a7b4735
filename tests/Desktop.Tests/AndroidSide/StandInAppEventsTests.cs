/*
 * Runs the game's FacebookEventHelper against StandInAppEvents, which keeps events in a list that
 * the tests can read. On the store channel the helper starts the event SDK only once the ad SDK
 * reports ready, so the test steps through that delay before it tracks anything.
 */
using Desktop.AndroidSide;
using Engine.App;
using Engine.Core;
using Platform.Social;

namespace Desktop.Tests.AndroidSide;

/// <summary>The app events on the desktop: the game's helper over the stand-ins of the Android side and of the package.</summary>
public sealed class StandInAppEventsTests
{
    [Fact]
    public void On_the_store_channel_the_events_start_after_the_ad_sdk_and_stay_on_the_machine()
    {
        using var f = new StandInFixture(new AndroidSideSettings { Channel = "GOOGLE_PLAY", SdkReadyDelaySeconds = 2 });
        var events = new StandInAppEvents();
        // Registered before Init, so that the helper reaches the very instance the test inspects.
        f.Host.Host.SetService<IAppEventsSdk>(events);
        Application.Environment.Version = "2.1";

        FacebookEventHelper.Init();
        // One second of the two-second SDK delay has passed, so the events must not have started
        // yet.
        f.Host.Step(1);
        Assert.False(events.IsInitialized);
        f.Host.RunUntil(() => events.IsInitialized);
        FacebookEventHelper.TrackEvent("tutorial_done", new Dictionary<string, object> { ["step"] = 4 });

        // Starting up accounts for the first entry, which has no name. The tracked event comes
        // second, with "confversion" added to the caller's own parameter.
        Assert.Equal(2, events.Events.Count);
        Assert.Null(events.Events[0].Name);
        var sent = events.Events[1];
        Assert.Equal("tutorial_done", sent.Name);
        Assert.Null(sent.ValueToSum);
        Assert.Equal(new Dictionary<string, object> { ["step"] = 4, ["confversion"] = "2100" }, sent.Parameters);
        Assert.Contains(f.Host.Logs, l => l.Message.StartsWith("App-events stand-in: tutorial_done", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_installs_the_package_stand_in()
    {
        using var f = new StandInFixture();
        // The fixture is built from GameModule, so the desktop's services have to be installed
        // here by hand.
        DesktopModule.Install(f.Host.Host);
        Assert.IsType<StandInAppEvents>(f.Host.Host.GetService<IAppEventsSdk>());
    }
}
