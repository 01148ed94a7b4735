namespace Engine.Core;

/// <summary>
/// Base of everything that lives in the host's world (entities, components, assets).
/// Rules for subclasses:
/// - A destroyed object compares equal to null through <c>==</c>; test with <c>== null</c>, never <c>is null</c>.
/// - Never keep working on an object after <see cref="IsDestroyed"/> is set; the host has already let go of it.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject(string? name = null)
    {
        Name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public virtual string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>Set once the host has torn the object down (end of frame, or at once for an immediate destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Alive: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (IsAlive(o)) o!.RequestDestroy(immediate: false);
    }

    /// <summary>Destroys the object now; use only where the rest of this frame must not see it.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (IsAlive(o)) o!.RequestDestroy(immediate: true);
    }

    internal abstract void RequestDestroy(bool immediate);
}
