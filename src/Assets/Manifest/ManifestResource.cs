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
            // Only ".cfg": a loader for ".json" would also answer loads of any other JSON file as a plain object.
            ResourceStore.RegisterLoader(f => ResourcesManifest.FromJson(f.ReadAllBytes()), ".cfg");
        }
    }
}
