using Engine.Blueprints;
using Engine.Core;
using Foundation;
using Platform.Native;

namespace Platform;

/// <summary>Installs the platform services: their components become known to the host through the type registry.</summary>
public static class PlatformModule
{
    /// <summary>This project's installer after those of the projects it builds on, in reference order.</summary>
    public static IReadOnlyList<HostModule> WithDependencies { get; } = [.. FoundationModule.WithDependencies, Install];

    public static void Install(Host host)
    {
        TypeRegistry.RegisterAssembly(typeof(PlatformModule).Assembly);
        // Capture: a watermark pass, once armed, draws after the frame's late updates.
        host.AddStage(FrameStage.Triggers, VQCaptureHelper.LateUpdateAppendWatermark, order: 1000);
    }
}
