using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.AndroidSide;

/// <summary>
/// The stand-in's modal layer over the game: message boxes, the quit confirmation and the rewarded video, one at a
/// time in the order asked for, drawn on a canvas above every panel with the game's fonts. While one shows it holds all
/// input (<see cref="InputState.Capture"/>): a click or Return chooses the default button, Escape the other one.
/// Requests made during a frame open from the overlay's next update, never inside the call that asked.
/// </summary>
public sealed class StandInOverlay : Behaviour
{
    /// <summary>Above every panel layer of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The layout's reference size; it is scaled to fit inside the window whatever its shape.</summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    private readonly Queue<OverlayLayer> pending = new();
    private readonly List<OverlayButton> buttons = [];
    private OverlayLayer? current;
    private InputCapture? capture;
    private Canvas? canvas;
    private CanvasScaler? scaler;
    private RectTransform? content;
    private Sprite? rounded;
    private OverlayButton? pressed;
    private double nextDueCheck;
    private int resumeAtFrame = -1;

    public DesktopAndroidSide Side { get; set; } = null!;

    /// <summary>The layer on screen, if any.</summary>
    public OverlayLayer? Current => current;

    public bool IsShowing => current is not null;

    /// <summary>Whether the texts are Chinese (the device's language is).</summary>
    public static bool Chinese =>
        Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    internal Sprite Rounded => rounded ??= MakeRounded();

    internal IReadOnlyList<OverlayButton> Buttons => buttons;

    /// <summary>A message box with one button; <paramref name="onOk"/> runs when it is pressed.</summary>
    public void ShowMessage(string title, string message, Action onOk) =>
        pending.Enqueue(new DialogLayer(title, message, [(Chinese ? "确定" : "OK", onOk)], cancelIndex: 0));

    /// <summary>A yes/no question; the answer is true for yes.</summary>
    public void Ask(string title, string message, Action<bool> onAnswer) =>
        pending.Enqueue(new DialogLayer(title, message,
            [(Chinese ? "是" : "Yes", () => onAnswer(true)), (Chinese ? "否" : "No", () => onAnswer(false))], cancelIndex: 1));

    /// <summary>The quit confirmation; asked once however often the back key is pressed while it waits.</summary>
    public void AskToQuit(Action onYes)
    {
        if (current is DialogLayer { IsQuit: true } || pending.Any(l => l is DialogLayer { IsQuit: true })) return;
        pending.Enqueue(new DialogLayer(Chinese ? "退出游戏" : "Quit", Chinese ? "确定要退出游戏吗？" : "Do you want to quit the game?",
            [(Chinese ? "退出" : "Quit", onYes), (Chinese ? "取消" : "Cancel", () => { })], cancelIndex: 1) { IsQuit = true });
    }

    /// <summary>A rewarded video of <paramref name="seconds"/>; it rewards at its end when <paramref name="rewardable"/>.</summary>
    public void PlayVideo(string key, double seconds, bool rewardable) =>
        pending.Enqueue(new VideoLayer(key, seconds, rewardable));

    /// <summary>
    /// Where on the screen a button of the layer shown is (its centre, or a point at <paramref name="at"/> of its
    /// rectangle), for scripted clicks; none without such a button.
    /// </summary>
    public Vector2? ButtonScreenPosition(string label, Vector2? at = null)
    {
        var b = buttons.Find(x => x.Label == label);
        return b is null ? null : ScreenPoint(b.Rect, at ?? new Vector2(0.5f));
    }

    /// <summary>The screen point at a fraction of an element's rectangle.</summary>
    public static Vector2 ScreenPoint(RectTransform rt, Vector2 at)
    {
        var r = rt.Rect;
        return RectTransformUtility.WorldToScreenPoint(rt, rt.TransformPoint(new Vector3(r.XMin + r.Width * at.X, r.YMin + r.Height * at.Y, 0)));
    }

    protected override void Awake()
    {
        var e = new Entity("AndroidSideOverlay", new RectTransform());
        canvas = e.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        scaler = e.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        e.MarkPersistent();
        e.SetActive(false);
    }

    protected override void OnDestroy()
    {
        capture?.Dispose();
        capture = null;
        if (canvas != null) Destroy(canvas!.Entity);
    }

    protected override void Update()
    {
        var host = Host.Current;
        var now = host.Time.RealtimeSinceStartup;
        if (resumeAtFrame >= 0 && host.Time.FrameCount >= resumeAtFrame)
        {
            resumeAtFrame = -1;
            host.SetPaused(false);
            host.SetFocus(true);
        }
        if (now >= nextDueCheck)
        {
            nextDueCheck = now + 1;
            Side.Notifications.TakeDue(DeviceClock.UtcNow);
        }
        if (current is null && pending.Count > 0) Open(pending.Dequeue());
        if (current is null) return;
        FitToScreen();
        HandleInput();
        current?.Tick(this, now);
    }

    /// <summary>Closes the layer shown; the next one waiting opens on the next update.</summary>
    internal void Close()
    {
        current?.Closed(this);
        current = null;
        pressed = null;
        buttons.Clear();
        if (content != null) DestroyImmediate(content!.Entity);
        content = null;
        if (pending.Count > 0) return;
        canvas!.Entity.SetActive(false);
        // The key or click that closed the layer must not reach the game later in this frame: the input is given
        // back at the start of the next one.
        Host.Current.Post(() =>
        {
            if (current is not null || pending.Count > 0) return;
            capture?.Dispose();
            capture = null;
        });
    }

    private void Open(OverlayLayer layer)
    {
        current = layer;
        canvas!.Entity.SetActive(true);
        capture ??= Input.State.Capture();
        var e = new Entity("Layer", new RectTransform());
        e.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        content = (RectTransform)e.Transform;
        OverlayUi.Stretch(content);
        FitToScreen();
        layer.Build(this, content);
        layer.Opened(this, Host.Current.Time.RealtimeSinceStartup);
    }

    internal OverlayButton AddButton(RectTransform parent, string label, Vector2 position, Vector2 size, Color color, Action click)
    {
        var rt = OverlayUi.Node("Button " + label, parent);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.Entity.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var text = OverlayUi.Label(rt, label, 48, Color.White, TextAnchor.MiddleCenter);
        text.FontStyle = FontStyle.Bold;
        var button = new OverlayButton(label, rt, image, color, click);
        buttons.Add(button);
        return button;
    }

    /// <summary>Makes an existing rectangle take clicks, without a look of its own.</summary>
    internal void AddHitArea(RectTransform rect, string label, Action click) =>
        buttons.Add(new OverlayButton(label, rect, null, Color.Clear, click));

    /// <summary>Gives focus back and ends the pause at <paramref name="frame"/>, after the game has heard the video close.</summary>
    internal void ResumeAfterVideo(int frame) => resumeAtFrame = frame;

    // The whole reference layout fits inside the window, portrait or landscape.
    private void FitToScreen()
    {
        var factor = MathF.Min(Screen.Width / ReferenceSize.X, Screen.Height / ReferenceSize.Y);
        scaler!.ConstantScaleFactor = factor > 0 ? factor : 1f;
    }

    private void HandleInput()
    {
        if (capture is null || current is null) return;
        if (capture.GetKeyUp(KeyCode.Escape)) current.Cancel(this);
        else if (capture.GetKeyUp(KeyCode.Return)) current.Confirm(this);
        if (current is null) return;
        foreach (var t in capture.Touches)
        {
            if (t.FingerId != 0 || t.IsSynthetic) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    pressed = ButtonAt(t.Position);
                    if (pressed?.Image is { } shade) shade.Color = (pressed.Color * 0.75f) with { A = 1f };
                    break;
                case TouchPhase.Ended:
                    var released = pressed;
                    pressed = null;
                    if (released is null) break;
                    if (released.Image is { } image) image.Color = released.Color;
                    if (ReferenceEquals(ButtonAt(t.Position), released)) released.Click();
                    return;
                case TouchPhase.Canceled:
                    if (pressed?.Image is { } normal) normal.Color = pressed.Color;
                    pressed = null;
                    break;
            }
        }
    }

    private OverlayButton? ButtonAt(Vector2 screen)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
            if (RectTransformUtility.RectangleContainsScreenPoint(buttons[i].Rect, screen)) return buttons[i];
        return null;
    }

    // A white rounded square whose corners survive nine-slicing at any size.
    private static Sprite MakeRounded()
    {
        const int size = 64, radius = 24;
        var texture = new Texture2D(size, size, "AndroidSideRounded");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = Math.Max(0, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                var dy = Math.Max(0, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                var alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, Color.White with { A = alpha });
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius));
    }
}

/// <summary>A button of the overlay: its label, rectangle, image and colour, and what a click does.</summary>
public sealed record OverlayButton(string Label, RectTransform Rect, Image? Image, Color Color, Action Click);
