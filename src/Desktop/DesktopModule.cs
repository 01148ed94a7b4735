using Desktop.AndroidSide;
using Engine.Core;
using Game;
using Platform.Social;

namespace Desktop;

/// <summary>Installs what the desktop puts where a phone would be: the stand-in for the Android side of the application.</summary>
public static class DesktopModule
{
    /// <summary>Everything the executable installs, in reference order, ending with the desktop's own.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [.. GameModule.WithDependencies, Install];

    /// <summary>
    /// Answers the bridge's calls with the stand-in (its settings from its folder) and the social network's app events
    /// with a recorder; the host holds both as services.
    /// </summary>
    public static void Install(Host host)
    {
        host.SetService(DesktopAndroidSide.Install());
        host.SetService<IAppEventsSdk>(new StandInAppEvents());
    }
}
