using Engine.Blueprints;
using Engine.Core;
using Engine.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Base of controls that take the pointer. Rules for subclasses:
/// - Override the <c>On...</c> handlers you need and call the base; add the event types you take in <see cref="Handles"/>.
/// - Check <see cref="IsInteractable"/> before acting; a non-interactable control still swallows the pointer.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEventReceiver
{
    [SerializeField]
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control (an image); it also receives the ray casts.</summary>
    [SerializeField]
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable itself, enabled, and not inside a canvas group that turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Evaluate(Transform).Interactable;

    public virtual bool Handles(EventTriggerType type) =>
        type is EventTriggerType.PointerDown or EventTriggerType.PointerUp or EventTriggerType.PointerEnter or EventTriggerType.PointerExit;

    public void OnPointerEvent(EventTriggerType type, PointerEventData data)
    {
        switch (type)
        {
            case EventTriggerType.PointerDown: OnPointerDown(data); break;
            case EventTriggerType.PointerUp: OnPointerUp(data); break;
            case EventTriggerType.PointerClick: OnPointerClick(data); break;
            case EventTriggerType.PointerEnter: OnPointerEnter(data); break;
            case EventTriggerType.PointerExit: OnPointerExit(data); break;
            case EventTriggerType.InitializePotentialDrag: OnInitializePotentialDrag(data); break;
            case EventTriggerType.BeginDrag: OnBeginDrag(data); break;
            case EventTriggerType.Drag: OnDrag(data); break;
            case EventTriggerType.EndDrag: OnEndDrag(data); break;
            case EventTriggerType.Scroll: OnScroll(data); break;
            case EventTriggerType.Select: OnSelect(data); break;
            case EventTriggerType.Deselect: OnDeselect(data); break;
        }
    }

    public virtual void OnPointerDown(PointerEventData data) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEventData data) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData data) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData data) => IsPointerInside = false;

    public virtual void OnPointerClick(PointerEventData data)
    {
    }

    public virtual void OnInitializePotentialDrag(PointerEventData data)
    {
    }

    public virtual void OnBeginDrag(PointerEventData data)
    {
    }

    public virtual void OnDrag(PointerEventData data)
    {
    }

    public virtual void OnEndDrag(PointerEventData data)
    {
    }

    public virtual void OnScroll(PointerEventData data)
    {
    }

    public virtual void OnSelect(PointerEventData data)
    {
    }

    public virtual void OnDeselect(PointerEventData data)
    {
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
    }
}
