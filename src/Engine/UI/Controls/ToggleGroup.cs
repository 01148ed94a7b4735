/*
 * Keeps toggles exclusive: each registers while enabled and, on turning on, calls NotifyToggleOn,
 * which turns the others off. Toggle.Set asks IsOnlyActive before switching off. Disabled toggles
 * leave the list, so queries and resets skip them.
 */
using Engine.Blueprints;
using Engine.Core;

namespace Engine.UI.Controls;

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    [SerializeField]
    public bool AllowSwitchOff { get; set; }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Exists(static t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        // Toggle.Set refuses to turn off the only active toggle unless this flag is true, so it is
        // raised for the loop.
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// With two on the count is 2, so either may go off; with one it is 1.
    /// </summary>
    internal bool IsOnlyActive(Toggle t) => t.IsOn && toggles.Count(static x => x.IsOn) <= 1;

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        // Loops over a copy, since listeners may enable or disable toggles and so change the list.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, on)) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
