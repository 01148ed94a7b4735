using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of drawable assets (meshes, materials, textures, fonts). Rules for subclasses:
/// - Bump <see cref="Version"/> whenever data the back end uploads changes, so it uploads again.
/// - Destroying an asset only marks it; the back end frees what it uploaded when it next sees the mark.
/// </summary>
public abstract class Asset : EngineObject
{
    protected Asset(string? name)
        : base(name)
    {
    }

    /// <summary>Changes whenever the data behind the asset changes.</summary>
    public int Version { get; protected set; }

    protected void Touch() => Version++;

    internal override void RequestDestroy(bool immediate) => IsDestroyed = true;
}
