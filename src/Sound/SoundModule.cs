using Engine.Blueprints;
using Engine.Core;
using Foundation;

namespace Sound;

/// <summary>Installs the sound middleware: its components become known to the host through the type registry.</summary>
public static class SoundModule
{
    /// <summary>This project's installer after those of the projects it builds on, in reference order.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [.. FoundationModule.WithDependencies, Install];

    public static void Install(Host host) => TypeRegistry.RegisterAssembly(typeof(SoundModule).Assembly);
}
