using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Engine.UI.Layout;

namespace Desktop;

/// <summary>
/// A strip across the top of the window, over everything the game draws, that tells the player which storage problems
/// this run has met (<see cref="StorageNotice"/>), where, and that the game goes on. It survives scene loads, grows
/// with each new problem and drops a failed save's line once saving works again, hiding when no line is left;
/// problems found on other threads reach it at the start of the next frame.
/// </summary>
public sealed class StorageBanner
{
    /// <summary>Above any canvas the game sorts.</summary>
    public const int SortingOrder = short.MaxValue;

    public static readonly Color Background = new(0.45f, 0.05f, 0.05f, 0.92f);

    private readonly Host host;
    private readonly bool chinese;
    private Text? text;

    private StorageBanner(Host host)
    {
        this.host = host;
        chinese = Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
    }

    /// <summary>The entity of the strip once a problem was shown, else null.</summary>
    public Entity? Root { get; private set; }

    /// <summary>Shows the problems known so far and every later one.</summary>
    public static StorageBanner Attach(Host host)
    {
        var banner = new StorageBanner(host);
        StorageNotice.Reported += _ => host.Post(banner.Refresh);
        StorageNotice.Cleared += _ => host.Post(banner.Refresh);
        banner.Refresh();
        return banner;
    }

    private void Refresh()
    {
        var problems = StorageNotice.Problems;
        if (problems.Count == 0)
        {
            if (text is not null && EngineObject.IsAlive(text)) Root!.SetActive(false);
            return;
        }
        if (text is null || !EngineObject.IsAlive(text)) text = Build();
        Root!.SetActive(true);
        var lines = new List<string> { $"<b>{(chinese ? "存储问题" : "Storage problem")}</b>" };
        lines.AddRange(problems.Select(p => "• " + Line(p)));
        text.Value = string.Join("\n", lines);
    }

    private string Line(StorageProblem p) => (p.Kind, chinese) switch
    {
        (StorageProblemKind.DataFolder, false) => $"The data folder {p.Path} cannot be used: {p.Reason}. The game goes on, but nothing will be saved.",
        (StorageProblemKind.DataFolder, true) => $"无法使用数据文件夹 {p.Path}：{p.Reason}。游戏会继续运行，但不会保存任何进度。",
        (StorageProblemKind.Saves, false) => $"Progress cannot be saved in {p.Path}: {p.Reason}. The game goes on and tries again at each save.",
        (StorageProblemKind.Saves, true) => $"无法在 {p.Path} 中保存进度：{p.Reason}。游戏会继续运行，每次保存时都会重试。",
        (StorageProblemKind.Preferences, false) => $"Preferences cannot be saved in {p.Path}: {p.Reason}. The game goes on and tries again at each save.",
        (StorageProblemKind.Preferences, true) => $"无法在 {p.Path} 中保存设置：{p.Reason}。游戏会继续运行，每次保存时都会重试。",
        (StorageProblemKind.InUse, false) => $"Another copy of the game is already running on the data folder {p.Path}. This one does not start, so that neither saves over the other's progress: close this window and play on in the other.",
        (StorageProblemKind.InUse, true) => $"另一份游戏正在使用数据文件夹 {p.Path}。为免两者互相覆盖进度，这一份不会启动：请关闭此窗口，在另一个窗口中继续游戏。",
        (_, false) => $"The developer log {p.Path} cannot be written: {p.Reason}. The game goes on without it.",
        (_, true) => $"无法写入开发者日志 {p.Path}：{p.Reason}。游戏会继续运行，但不记录日志。",
    };

    private Text Build()
    {
        var root = Node("StorageBanner", null);
        Root = root.Entity;
        Root.MarkPersistent();
        var canvas = Root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        Root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        Root.AddComponent<SafeArea>();

        // Anchored to the top edge; the layout group and the fitter make the strip as tall as its text.
        var strip = Node("Strip", root);
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = Vector2.Zero;
        strip.Entity.AddComponent<Image>().Color = Background;
        var group = strip.Entity.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(36, 36, 24, 24);
        group.ChildForceExpandHeight = false;
        strip.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var label = Node("Text", strip);
        var t = label.Entity.AddComponent<Text>();
        t.FontSize = 34;
        t.LineSpacing = 1.1f;
        t.Color = Color.White;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.RaycastTarget = false;
        return t;
    }

    private static RectTransform Node(string name, RectTransform? parent)
    {
        var e = new Entity(name, new RectTransform());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)e.Transform;
    }
}
