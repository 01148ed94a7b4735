using Engine.Resources;

namespace Assets.Manifest;

/// <summary>Teaches the resources store to read "ResourcesManifest.cfg" (the manifest's JSON form) as a manifest.</summary>
public static class ManifestResource
{
    private static readonly object Gate = new();
    private static bool registered;

    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
            ResourceStore.RegisterLoader(f => ResourcesManifest.FromJson(f.ReadAllBytes()), ".cfg", ".json");
        }
    }
}
