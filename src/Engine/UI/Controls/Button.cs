using Engine.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A control that is clicked. <see cref="OnClick"/> holds persistent calls from blueprints and run-time listeners that
/// code adds, removes and clears; clearing the run-time listeners leaves the persistent calls in place. Subclasses
/// hook the press and release through <see cref="Selectable.OnPointerDown"/> and <see cref="Selectable.OnPointerUp"/>.
/// </summary>
public class Button : Selectable
{
    public PersistentEvent OnClick { get; } = new();

    public override bool Handles(EventTriggerType type) => type == EventTriggerType.PointerClick || base.Handles(type);

    public override void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
