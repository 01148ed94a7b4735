using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Devices;
using Engine.UI;
using Engine.UI.Controls;

namespace TestSupport;

/// <summary>
/// A test host with an overlay canvas at one unit per pixel over the default 540x960 screen, an event system and a
/// manual pointer, for interface tests: taps and drags go through the event system as a player's touches do.
/// </summary>
public sealed class UIFixture : IDisposable
{
    /// <param name="modules">The installers to run, as for <see cref="TestHost"/>.</param>
    /// <param name="content">Which content folder the resources read.</param>
    /// <param name="testFile">Names the test's folder after its file; filled in by the compiler.</param>
    public UIFixture(IEnumerable<HostModule>? modules = null, TestContent content = TestContent.Default, [CallerFilePath] string testFile = "")
    {
        Host = new TestHost(modules, content, testFile: testFile);
        Input.SetDevice(Host.Host, Device);
        Canvas = NewCanvas("Root", null, sortingOrder: 0, overrideSorting: false);
        new Entity("EventSystem").AddComponent<EventSystem>();
        Host.RunFrame();
    }

    public TestHost Host { get; }

    public ManualInputDevice Device { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform!;

    public void Dispose() => Host.Dispose();

    public static Entity Node(string name, Transform? parent)
    {
        var e = new Entity(name, new RectTransform());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        return e;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchored, Vector2 size)
    {
        var rt = (RectTransform)Node(name, parent).Transform;
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A canvas under <paramref name="parent"/> (or a root one), with a ray caster.</summary>
    public static Canvas NewCanvas(string name, Transform? parent, int sortingOrder, bool overrideSorting = true)
    {
        var e = Node(name, parent);
        if (parent is not null)
        {
            var rt = (RectTransform)e.Transform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        var c = e.AddComponent<Canvas>();
        c.OverrideSorting = overrideSorting;
        c.SortingOrder = sortingOrder;
        e.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static Button Button(string name, Transform parent, Vector2 anchored, Vector2 size, List<string> log)
    {
        var rt = Rect(name, parent, anchored, size);
        rt.Entity.AddComponent<Image>();
        var b = rt.Entity.AddComponent<Button>();
        b.OnClick.AddListener(() => log.Add($"click {name}"));
        return b;
    }

    /// <summary>
    /// A vertical scroll view under <paramref name="parent"/> with an image (so a drag anywhere on it scrolls) and a
    /// content rect hanging from its top edge.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 anchored, Vector2 viewSize, Vector2 contentSize)
    {
        var view = Rect(name, parent, anchored, viewSize);
        view.Entity.AddComponent<Image>();
        var content = Rect("content", view, Vector2.Zero, contentSize);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>The screen point (pixels) of a position on the root canvas (its centre is the screen's centre).</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => canvasPoint + new Vector2(270, 480);

    public void Tap(Vector2 screen)
    {
        Device.MousePosition = screen;
        Device.LeftButton = true;
        Host.RunFrame();
        Device.LeftButton = false;
        Host.RunFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Device.MousePosition = from;
        Device.LeftButton = true;
        Host.RunFrame();
        for (var i = 1; i <= steps; i++)
        {
            Device.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Host.RunFrame();
        }
        Device.LeftButton = false;
        Host.RunFrame();
    }
}
