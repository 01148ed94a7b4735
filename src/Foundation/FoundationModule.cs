using Engine.Blueprints;
using Engine.Core;

namespace Foundation;

/// <summary>
/// Installs the application foundation: its components and its start-up hooks (the singletons' flags, server time)
/// become known to the host through the type registry.
/// </summary>
public static class FoundationModule
{
    /// <summary>This project's installer after those of the projects it builds on, in reference order.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [Install];

    public static void Install(Host host) => TypeRegistry.RegisterAssembly(typeof(FoundationModule).Assembly);
}
