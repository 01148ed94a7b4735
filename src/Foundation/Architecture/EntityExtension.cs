using Engine.Core;

namespace Foundation.Architecture;

public static class EntityExtension
{
    /// <summary>The entity's live component of type <typeparamref name="T"/>, else a newly added one.</summary>
    public static T GetOrAddComponent<T>(this Entity entity) where T : Component =>
        entity.GetComponent<T>() ?? entity.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component =>
        component.Entity.GetOrAddComponent<T>();
}
