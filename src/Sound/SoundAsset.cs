using System.Text.Json.Serialization;

namespace Sound;

/// <summary>
/// Base of the sound project's asset objects (the root, its lists, container and event assets). The host's store
/// names each after its file and marks it gone when it unloads it, so holders can tell a live asset from a stale one.
/// Rules for subclasses: keep stored data in public fields under their stored names, and mark run-time state
/// <see cref="JsonIgnoreAttribute"/> or keep it private.
/// </summary>
public abstract class SoundAsset : IDisposable
{
    /// <summary>The asset's name: its file name without extension.</summary>
    [JsonIgnore]
    public string name = string.Empty;

    /// <summary>Set once the host unloaded or destroyed the asset.</summary>
    [JsonIgnore]
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the asset is there and alive.</summary>
    public static bool Exists(SoundAsset? asset) => asset is not null && !asset.IsDestroyed;

    /// <summary>The host lets go of the asset: every holder sees it as gone from now on.</summary>
    public void Dispose()
    {
        IsDestroyed = true;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
