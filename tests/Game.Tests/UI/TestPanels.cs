/*
 * Supplies small panel classes that write their life-cycle calls to one shared list, and builds
 * the blueprint text from which the panel manager makes them. A test creates a blueprint per class
 * with the layer, stacking and effects it wants, opens and closes the panels, then compares the
 * recorded lines in order.
 */
using System.Globalization;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>Panels for the panel-manager tests: each writes what happens to it into <see cref="Record"/>.</summary>
public abstract class RecordingPanel : BasePanel
{
    /// <summary>
    /// The list is static and shared by the panel classes, so the order of events between two
    /// panels can be read from it. It has to be cleared before a test, or lines from earlier panels
    /// remain.
    /// </summary>
    public static List<string> Record { get; } = [];

    /// <summary>
    /// Shortens the class name for the record: TopPanel becomes "Top".
    /// </summary>
    private string Tag => GetType().Name.Replace("Panel", "", StringComparison.Ordinal);

    /// <summary>
    /// Null data prints as nothing and leaves a trailing space, as in "B init ".
    /// </summary>
    public override void OnInit(object? data)
    {
        base.OnInit(data);
        Record.Add($"{Tag} init {data}");
    }

    /// <summary>
    /// The line is written before the base call, so it comes ahead of whatever the base does,
    /// including a callback it may run at once.
    /// </summary>
    public override void OnOpen(Action? openCallBack)
    {
        Record.Add($"{Tag} open");
        base.OnOpen(openCallBack);
    }

    public override void OnClose(Action? closeCallBack)
    {
        Record.Add($"{Tag} close");
        base.OnClose(closeCallBack);
    }

    protected override void OnDestroy() => Record.Add($"{Tag} destroyed");

    protected override void OnEnable() => Record.Add($"{Tag} shown");

    protected override void OnDisable() => Record.Add($"{Tag} hidden");

    /// <summary>A panel blueprint: a full-screen root with an animated node "Box".</summary>
    public static string Blueprint<T>(UILayer layer = UILayer.Normal, bool stack = false, UIAnimType open = UIAnimType.None,
        UIAnimType exit = UIAnimType.None, bool fade = false) where T : BasePanel =>
        string.Create(CultureInfo.InvariantCulture, $$"""
        { "name": "{{typeof(T).Name}}",
          "transform": { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
          "components": [ { "type": "{{typeof(T).Name}}", "fields": {
            "panelLayer": "{{layer}}", "isStack": {{(stack ? "true" : "false")}}, "animNote": { "ref": "Box" },
            "openAnimType": "{{open}}", "exitAnimType": "{{exit}}", "showOpenEffect": true, "showExitEffect": true,
            "showFadeEffect": {{(fade ? "true" : "false")}} } } ],
          "children": [ { "name": "Box",
            "transform": { "type": "RectTransform", "fields": { "AnchoredPosition": [0, 100], "SizeDelta": [600, 400] } },
            "components": [ { "type": "Image" }, { "type": "MyButton" } ] } ] }
        """);
}

/// <summary>
/// The classes are empty because the blueprint fields make the difference in behaviour; the type is
/// there to give each panel its own name.
/// </summary>
public sealed class APanel : RecordingPanel;

public sealed class BPanel : RecordingPanel;

public sealed class CPanel : RecordingPanel;

public sealed class TopPanel : RecordingPanel;

public sealed class MissingPanel : RecordingPanel;
