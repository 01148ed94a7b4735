using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Platform.Native;

namespace Desktop.AndroidSide;

/// <summary>
/// One screen of the stand-in's overlay. Rules for subclasses: build everything under the content node in
/// <see cref="Build"/>; end with <see cref="StandInOverlay.Close"/>, and answer the game only from <see cref="Opened"/>,
/// <see cref="Tick"/> or a button, which all run in the overlay's update.
/// </summary>
public abstract class OverlayLayer
{
    /// <summary>The layer's heading as shown.</summary>
    public abstract string Title { get; }

    public abstract void Build(StandInOverlay overlay, RectTransform content);

    public virtual void Opened(StandInOverlay overlay, double now)
    {
    }

    public virtual void Tick(StandInOverlay overlay, double now)
    {
    }

    /// <summary>Return was pressed.</summary>
    public abstract void Confirm(StandInOverlay overlay);

    /// <summary>Escape was pressed.</summary>
    public abstract void Cancel(StandInOverlay overlay);

    public virtual void Closed(StandInOverlay overlay)
    {
    }
}

/// <summary>A titled message with one or two buttons; the first is the default, the one at the cancel index answers Escape.</summary>
public sealed class DialogLayer(string title, string message, (string Label, Action Click)[] choices, int cancelIndex) : OverlayLayer
{
    private const float Width = 880, Padding = 56, TitleSize = 60, MessageSize = 46, ButtonHeight = 130;

    private RectTransform? panel;
    private Text? body;
    private RectTransform? heading;

    public override string Title => title;

    public string Message => message;

    /// <summary>The dialog's panel once built.</summary>
    public RectTransform? Panel => panel;

    /// <summary>Marks the quit confirmation, so it is never asked twice at once.</summary>
    public bool IsQuit { get; init; }

    public override void Build(StandInOverlay overlay, RectTransform content)
    {
        OverlayUi.Backdrop(content, new Color(0, 0, 0, 0.6f));
        panel = OverlayUi.Node("Dialog", content);
        var image = panel.Entity.AddComponent<Image>();
        image.Sprite = overlay.Rounded;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.13f, 0.15f, 0.2f);

        heading = OverlayUi.Node("Title", panel);
        var t = OverlayUi.Label(heading, title, TitleSize, new Color(1f, 0.85f, 0.35f), TextAnchor.MiddleCenter);
        t.FontStyle = FontStyle.Bold;
        heading.AnchorMin = new Vector2(0, 1);
        heading.AnchorMax = new Vector2(1, 1);
        heading.Pivot = new Vector2(0.5f, 1);
        heading.SizeDelta = new Vector2(-2 * Padding, title.Length == 0 ? 0 : TitleSize * 1.5f);
        heading.AnchoredPosition = new Vector2(0, -Padding);

        var bodyRect = OverlayUi.Node("Message", panel);
        body = OverlayUi.TextOn(bodyRect, message, MessageSize, new Color(0.92f, 0.93f, 0.96f), TextAnchor.MiddleCenter);
        bodyRect.SizeDelta = new Vector2(Width - 2 * Padding, MessageSize * 1.4f);

        var buttonWidth = choices.Length == 1 ? 380f : (Width - 3 * Padding) / 2;
        for (var i = 0; i < choices.Length; i++)
        {
            var x = choices.Length == 1 ? 0 : (i == 0 ? 1 : -1) * (buttonWidth + Padding) / 2;
            var color = i == 0 ? new Color(0.2f, 0.55f, 0.95f) : new Color(0.38f, 0.42f, 0.5f);
            var b = overlay.AddButton(panel, choices[i].Label, new Vector2(x, 0), new Vector2(buttonWidth, ButtonHeight), color, Choose(overlay, i));
            b.Rect.AnchorMin = b.Rect.AnchorMax = new Vector2(0.5f, 0);
            b.Rect.Pivot = new Vector2(0.5f, 0);
            b.Rect.AnchoredPosition = new Vector2(x, Padding);
        }
        Fit();
    }

    // The panel grows with the message: title, message and buttons stacked with the padding between them.
    private void Fit()
    {
        if (panel is null || body is null || heading is null) return;
        var bodyRect = body.RectTransform!;
        var textHeight = MathF.Max(body.PreferredHeight, MessageSize * 1.4f);
        bodyRect.SizeDelta = new Vector2(Width - 2 * Padding, textHeight);
        var top = Padding + heading.SizeDelta.Y + (heading.SizeDelta.Y > 0 ? Padding / 2 : 0);
        var height = top + textHeight + Padding + ButtonHeight + Padding;
        panel.SizeDelta = new Vector2(Width, height);
        bodyRect.AnchorMin = bodyRect.AnchorMax = new Vector2(0.5f, 1);
        bodyRect.Pivot = new Vector2(0.5f, 1);
        bodyRect.AnchoredPosition = new Vector2(0, -top);
    }

    public override void Tick(StandInOverlay overlay, double now) => Fit();

    private Action Choose(StandInOverlay overlay, int index) => () =>
    {
        overlay.Close();
        choices[index].Click();
    };

    public override void Confirm(StandInOverlay overlay) => Choose(overlay, 0)();

    public override void Cancel(StandInOverlay overlay) => Choose(overlay, cancelIndex)();
}

/// <summary>
/// The stand-in's rewarded video: it announces the start (54), plays for its length with a countdown and, when
/// rewardable, answers the reward (53) and then the close (55) at its end; closing it early answers the close only.
/// A click on the advertisement reports an ad click (122, kind 3). Afterwards the next video is announced as loaded
/// (184). With "simulate pause" the game loses focus and pauses for the length of the video.
/// </summary>
public sealed class VideoLayer(string key, double seconds, bool rewardable) : OverlayLayer
{
    private double startedAt;
    private Text? countdown;
    private Image? progress;
    private bool finished;

    /// <summary>The name under which the advertisement takes clicks.</summary>
    public const string AdvertisementLabel = "Advertisement";

    public override string Title => StandInOverlay.Chinese ? "奖励视频" : "Rewarded video";

    public string Key => key;

    public override void Build(StandInOverlay overlay, RectTransform content)
    {
        // An ad covers the game whole.
        OverlayUi.Backdrop(content, new Color(0.02f, 0.02f, 0.04f));

        var heading = OverlayUi.Node("Title", content);
        heading.AnchorMin = heading.AnchorMax = new Vector2(0.5f, 1);
        heading.Pivot = new Vector2(0.5f, 1);
        heading.AnchoredPosition = new Vector2(0, -220);
        heading.SizeDelta = new Vector2(900, 90);
        OverlayUi.Label(heading, Title, 64, Color.White, TextAnchor.MiddleCenter).FontStyle = FontStyle.Bold;

        var ad = OverlayUi.Node("Advertisement", content);
        ad.SizeDelta = new Vector2(900, 900);
        var adImage = ad.Entity.AddComponent<Image>();
        adImage.Sprite = overlay.Rounded;
        adImage.Type = ImageType.Sliced;
        adImage.Color = new Color(0.1f, 0.45f, 0.5f);
        var adText = OverlayUi.Label(ad, StandInOverlay.Chinese ? "示例广告\n\n点击此处访问广告主" : "Sample advertisement\n\nTap here to visit the advertiser",
            54, Color.White, TextAnchor.MiddleCenter);
        adText.RectTransform!.SizeDelta = new Vector2(-120, -120);
        // The whole picture is the advertisement; a click reports it and the video goes on.
        overlay.AddHitArea(ad, AdvertisementLabel, () => overlay.Side.Post(0, "3", VQNativeAction._ACTION_VOID_CALLBACK_ADS_CLICK));

        var bar = OverlayUi.Node("Progress", content);
        bar.AnchoredPosition = new Vector2(0, -560);
        bar.SizeDelta = new Vector2(900, 24);
        bar.Entity.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var fill = OverlayUi.Node("Fill", bar);
        OverlayUi.Stretch(fill);
        progress = fill.Entity.AddComponent<Image>();
        progress.Color = new Color(1f, 0.8f, 0.25f);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillOrigin = FillOrigin.Left;
        progress.FillAmount = 0;

        var count = OverlayUi.Node("Countdown", content);
        count.AnchoredPosition = new Vector2(0, -660);
        count.SizeDelta = new Vector2(900, 80);
        countdown = OverlayUi.Label(count, string.Empty, 48, new Color(0.85f, 0.87f, 0.92f), TextAnchor.MiddleCenter);

        var close = overlay.AddButton(content, StandInOverlay.Chinese ? "关闭" : "Close", Vector2.Zero, new Vector2(260, 110),
            new Color(0.38f, 0.42f, 0.5f), () => Finish(overlay, rewarded: false));
        close.Rect.AnchorMin = close.Rect.AnchorMax = new Vector2(1, 1);
        close.Rect.Pivot = new Vector2(1, 1);
        close.Rect.AnchoredPosition = new Vector2(-60, -60);
    }

    public override void Opened(StandInOverlay overlay, double now)
    {
        startedAt = now;
        if (overlay.Side.Settings.SimulatePauseDuringVideo)
        {
            Host.Current.SetFocus(false);
            Host.Current.SetPaused(true);
        }
        overlay.Side.Post(0, key, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START);
    }

    public override void Tick(StandInOverlay overlay, double now)
    {
        var elapsed = now - startedAt;
        var left = Math.Max(0, seconds - elapsed);
        if (progress != null) progress!.FillAmount = seconds > 0 ? (float)Math.Min(1, elapsed / seconds) : 1f;
        if (countdown != null)
        {
            var whole = ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            countdown!.Value = rewardable
                ? StandInOverlay.Chinese ? $"{whole} 秒后获得奖励" : $"Reward in {whole} s"
                : StandInOverlay.Chinese ? "关闭后没有奖励" : "No reward when closed";
        }
        if (elapsed >= seconds) Finish(overlay, rewarded: rewardable);
    }

    public override void Confirm(StandInOverlay overlay)
    {
    }

    public override void Cancel(StandInOverlay overlay) => Finish(overlay, rewarded: false);

    // The reward always comes before the close: the game reads the reward when it hears the close.
    private void Finish(StandInOverlay overlay, bool rewarded)
    {
        if (finished) return;
        finished = true;
        if (rewarded) overlay.Side.Post(1, key, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_REWARD);
        overlay.Side.Post(0, key, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP);
        overlay.Side.Post(0, DesktopAndroidSide.AdNetworkName, VQNativeAction.ACTION_VOID_CALLBACK_REWARDED_VIDEO_LOADED);
        if (overlay.Side.Settings.SimulatePauseDuringVideo) overlay.ResumeAfterVideo(Host.Current.Time.FrameCount + 1);
        overlay.Close();
    }
}

/// <summary>Small builders of the overlay's interface nodes.</summary>
internal static class OverlayUi
{
    public static RectTransform Node(string name, RectTransform parent)
    {
        var e = new Entity(name, new RectTransform());
        e.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)e.Transform;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static void Backdrop(RectTransform content, Color color)
    {
        var rt = Node("Backdrop", content);
        Stretch(rt);
        rt.Entity.AddComponent<Image>().Color = color;
    }

    /// <summary>A text filling <paramref name="parent"/>, wrapped to its width.</summary>
    public static Text Label(RectTransform parent, string value, float size, Color color, TextAnchor alignment)
    {
        var rt = Node("Text", parent);
        Stretch(rt);
        return TextOn(rt, value, size, color, alignment);
    }

    /// <summary>A text on <paramref name="rt"/> itself, wrapped to its width.</summary>
    public static Text TextOn(RectTransform rt, string value, float size, Color color, TextAnchor alignment)
    {
        var text = rt.Entity.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.SupportRichText = false;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }
}
