using Engine.Core;
using Foundation.Architecture;

namespace Game.UI;

/// <summary>
/// The listeners one set-up of a panel or card registered. They end with the owner's entity, and all at once when the
/// owner is set up again, so a repeated set-up never leaves an earlier one listening.
/// </summary>
public sealed class SetUpListeners
{
    private readonly List<(IUnRegister Handle, Entity Entity)> handles = [];

    /// <summary>Keeps a registration of this set-up, tied to the destruction of <paramref name="owner"/>'s entity.</summary>
    public void Add(IUnRegister handle, Component owner)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(owner);
        handle.UnRegisterWhenEntityDestroyed(owner);
        handles.Add((handle, owner.Entity));
    }

    /// <summary>Ends every registration kept so far.</summary>
    public void Clear()
    {
        foreach (var (handle, entity) in handles)
        {
            handle.UnRegister();
            if (entity != null) entity.GetComponent<UnRegisterOnDestroyTrigger>()?.RemoveUnRegister(handle);
        }
        handles.Clear();
    }
}
