namespace Engine.Core;

/// <summary>
/// A piece of an entity. Rules for subclasses:
/// - Have a public or non-public parameterless constructor; the host creates components, never game code with <c>new</c>.
/// - Reach the host through <see cref="Entity"/> and <see cref="Transform"/>; do not cache other entities' components across
///   frames without checking them against null (they may have been destroyed).
/// </summary>
public abstract class Component : EngineObject
{
    private Entity? entity;

    public Entity Entity => entity ?? throw new InvalidOperationException("The component is not attached to an entity.");

    public Transform Transform => Entity.Transform;

    /// <summary>A component's name is its entity's name.</summary>
    public override string Name
    {
        get => entity?.Name ?? base.Name;
        set { if (entity is not null) entity.Name = value; else base.Name = value; }
    }

    internal bool IsDestroying { get; set; }

    internal void Attach(Entity owner) => entity = owner;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Entity.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Entity.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Entity.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component joins its entity, before any awake; for host components that must set up state.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the host when the component is torn down, after the behaviour callbacks.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    internal override void RequestDestroy(bool immediate)
    {
        if (this is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its entity instead.");
            return;
        }
        Host.Current.Destroy(this, immediate);
    }
}
