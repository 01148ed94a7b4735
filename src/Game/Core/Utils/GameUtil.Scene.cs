using Engine.Core;
using Engine.Events;
using Game.World.View;

namespace Game.Core.Utils;

public static partial class GameUtil
{
    /// <summary>
    /// Gives a scene object's pointer trigger one click callback (ignored while the pointer drags) and the shared drag
    /// listener that pans the camera. Calling it again replaces both, so an object has one click callback at a time.
    /// </summary>
    public static void AddSceneClickEvent(PointerTrigger trigger, Action<Entity> onClick)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (trigger.Triggers.Count == 0)
        {
            trigger.Add(EventTriggerType.PointerClick);
            trigger.Add(EventTriggerType.Drag);
        }
        var click = trigger.Triggers[0].Callback;
        click.RemoveAllListeners();
        click.AddListener(data =>
        {
            if (!data.Dragging) onClick(trigger.Entity);
        });
        if (trigger.Triggers.Count < 2) return;
        var drag = trigger.Triggers[1].Callback;
        drag.RemoveAllListeners();
        drag.AddListener(OnSceneDrag);
    }

    private static void OnSceneDrag(PointerEventData data)
    {
        if (data.Dragging) CameraController.Instance?.MoveCore(data.Delta);
    }
}
