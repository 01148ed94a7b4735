/*
 * Moves an entity to the character layer, looking its index up by name on each call.
 */
using Engine.Core;
using Engine.Physics;

namespace Game.World.Roles;

internal static class RoleLayers
{
    /// <summary>The scene layer of every character.</summary>
    public const string Worker = "Worker";

    public static void PutOnWorkerLayer(this Entity entity)
    {
        var layer = LayerMask.NameToLayer(Worker);
        // A negative index means no such layer; 0 is valid.
        if (layer >= 0) entity.Layer = layer;
        else Log.Error($"No layer \"{Worker}\" is named; the role stays on layer {entity.Layer}.");
    }
}
