using Engine.Core;

namespace Foundation.Architecture;

/// <summary>Releases the handles it holds when its entity is destroyed, whether or not the entity was ever active.</summary>
public sealed class UnRegisterOnDestroyTrigger : Component
{
    private readonly HashSet<IUnRegister> mUnRegisters = [];

    public void AddUnRegister(IUnRegister handle) => mUnRegisters.Add(handle);

    public void RemoveUnRegister(IUnRegister handle) => mUnRegisters.Remove(handle);

    protected override void OnRemoved()
    {
        var handles = mUnRegisters.ToArray();
        mUnRegisters.Clear();
        foreach (var handle in handles) handle.UnRegister();
    }
}

public static class UnRegisterExtension
{
    /// <summary>Ends the subscription when the entity is destroyed; at once when it already is.</summary>
    public static IUnRegister UnRegisterWhenEntityDestroyed(this IUnRegister handle, Entity entity) =>
        TieTo(handle, entity);

    /// <summary>Ends the subscription when the component's entity is destroyed.</summary>
    public static IUnRegister UnRegisterWhenEntityDestroyed(this IUnRegister handle, Component component) =>
        TieTo(handle, component == null ? null : component.Entity);

    private static IUnRegister TieTo(IUnRegister handle, Entity? entity)
    {
        // A handle tied to an entity that is already gone would otherwise keep its listener for the rest of the run.
        if (entity == null)
        {
            handle.UnRegister();
            return handle;
        }
        entity.GetOrAddComponent<UnRegisterOnDestroyTrigger>().AddUnRegister(handle);
        return handle;
    }
}
