using Engine.Core;

namespace Game.Core.Utils;

public static class EntityExtension
{
    /// <summary>Sets the entity's own active state only when it differs, so no activation callbacks run for nothing.</summary>
    public static void SetActiveFast(this Entity entity, bool active)
    {
        if (entity.ActiveSelf != active) entity.SetActive(active);
    }
}
