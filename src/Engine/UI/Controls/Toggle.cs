using Engine.Blueprints;
using Engine.Events;

namespace Engine.UI.Controls;

/// <summary>
/// An on-off control: a click flips <see cref="IsOn"/> (a group may forbid switching its last toggle off) and
/// <see cref="OnValueChanged"/> hears every change; <see cref="Graphic"/> (the check mark) shows while on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public PersistentEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while the toggle is on.</summary>
    [SerializeField]
    public Graphic? Graphic { get; set; }

    [SerializeField]
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Register(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    /// <summary>Setting it tells the listeners, except while the toggle is still being built (blueprints, clones).</summary>
    [SerializeField]
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: Awoken);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override bool Handles(EventTriggerType type) => type == EventTriggerType.PointerClick || base.Handles(type);

    public override void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        group?.Register(this);
        if (isOn) group?.NotifyToggleOn(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // A group that allows no switch-off keeps its only active toggle on.
        if (!value && group is { AllowSwitchOff: false } g && IsActiveAndEnabled && g.IsOnlyActive(this)) return;
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowMark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Enabled = isOn;
    }
}
