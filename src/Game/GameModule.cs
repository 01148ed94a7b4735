using Assets;
using Engine.Blueprints;
using Engine.Core;
using Foundation;
using Platform;
using Sound;

namespace Game;

/// <summary>Installs the game: its components (roles, room controllers, panels) become known to the host through the type registry.</summary>
public static class GameModule
{
    /// <summary>
    /// Every installer the game needs, in reference order, ending with its own. The executable boots this list, and
    /// the game's tests boot it too, so they run what the player runs.
    /// </summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } =
        [FoundationModule.Install, AssetsModule.Install, SoundModule.Install, PlatformModule.Install, Install];

    public static void Install(Host host) => TypeRegistry.RegisterAssembly(typeof(GameModule).Assembly);
}
