/*
 * Checks that a panel built from JSON, and a clone of the live panel, keep their layout and their
 * stored event calls. Blueprint.Parse reads the text, Instantiator.Instantiate builds it under
 * ui.Root, and a second Instantiate call copies the built object instead of the blueprint.
 * References have to resolve inside the tree they belong to, so a click on the copy must leave the
 * first panel alone.
 */
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class UIBlueprintTests : IDisposable
{
    /// <summary>
    /// Stretched and 40 smaller each way, the panel becomes 500 x 920 on a 540 x 960 canvas. The
    /// button's call refers to page1, which comes later among the children. Its kind, Bool, sends
    /// the stored value, here false.
    /// </summary>
    private const string PanelJson = """
    {
      "name": "Panel",
      "transform": { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-40, -40] } },
      "children": [
        { "name": "tab2",
          "transform": { "type": "RectTransform", "fields": { "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1],
                                                               "AnchoredPosition": [10, -10], "SizeDelta": [120, 60] } },
          "components": [
            { "type": "Image", "fields": { "Color": "#20B482" } },
            { "type": "Button", "fields": { "OnClick": [ { "target": { "ref": "page1" }, "method": "SetActive", "kind": "Bool", "value": false } ] } } ] },
        { "name": "page1", "transform": { "type": "RectTransform" } }
      ]
    }
    """;

    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ABlueprintPanelKeepsItsRectsAndItsStoredClicksPointIntoEachClone()
    {
        var bp = Blueprint.Parse(PanelJson)!;
        var panel = Instantiator.Instantiate(bp, ui.Root)!;
        var copy = Instantiator.Instantiate(panel, ui.Root);
        ui.Host.RunFrame();

        var tab = (RectTransform)copy.Transform.Find("tab2")!;
        Assert.Equal(new Vector2(500, 920), ((RectTransform)copy.Transform).Rect.Size);
        Assert.Equal(new Vector2(120, 60), tab.Rect.Size);
        Assert.Equal(new Vector2(10, -10), tab.AnchoredPosition);
        Assert.Equal("20B482", tab.Entity.GetComponent<Image>()!.Color.ToHtmlRgb());

        // The copy lies over the original (later sibling): its tab takes the tap and hides its own page only.
        ui.Tap(UIFixture.Screen(new Vector2(-250 + 20 + 10 + 60, 460 - 10 - 30)));
        Assert.False(copy.Transform.Find("page1")!.Entity.ActiveSelf);
        Assert.True(panel.Transform.Find("page1")!.Entity.ActiveSelf);
        // RemoveAllListeners leaves the call stored by the blueprint in place, so the count stays
        // 1.
        copy.Transform.Find("tab2")!.Entity.GetComponent<Button>()!.OnClick.RemoveAllListeners();
        Assert.Equal(1, copy.Transform.Find("tab2")!.Entity.GetComponent<Button>()!.OnClick.PersistentCallCount);
    }

    [Fact]
    public void AToggleBuiltOnFromABlueprintOrACloneDoesNotFireItsStoredCallsWhileBeingBuilt()
    {
        // A Dynamic call passes the toggle's new value to SetActive. With IsOn true and the page
        // inactive, a call fired during building would show as an active page.
        const string json = """
        { "name": "Tabs", "transform": { "type": "RectTransform" },
          "children": [
            { "name": "tab1", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Toggle", "fields": {
                "OnValueChanged": [ { "target": { "ref": "page" }, "method": "SetActive", "kind": "Dynamic" } ], "IsOn": true } } ] },
            { "name": "page", "active": false, "transform": { "type": "RectTransform" } } ] }
        """;
        var tabs = Instantiator.Instantiate(Blueprint.Parse(json)!, ui.Root)!;
        var toggle = tabs.Transform.Find("tab1")!.Entity.GetComponent<Toggle>()!;
        var page = tabs.Transform.Find("page")!.Entity;
        Assert.True(toggle.IsOn);
        Assert.False(page.ActiveSelf);
        var copy = Instantiator.Instantiate(tabs, ui.Root);
        Assert.False(copy.Transform.Find("page")!.Entity.ActiveSelf);
        // The toggle is already on, so it goes off first to make the next assignment a real
        // change. The off call leaves the inactive page as it is; the on call shows it.
        toggle.IsOn = false;
        Assert.False(page.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(page.ActiveSelf);
    }
}
