/*
 * Checks the small interface components one at a time: canvas scaling, safe area fitting, button
 * presses, event forwarding, player name cleaning, guest moods and keyed texts. Pure rules are
 * called as static methods with literal inputs. Components are instead added to entities built in
 * the test, most of them under the scene's root, and then driven by frames, stepped time or the
 * manual pointer. What a component does in its start or per-frame work shows after the host has
 * run a frame, so the order of setup, frame and assertion matters throughout.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.UI;
using Foundation.Settings;
using Game.UI;

namespace Game.Tests.UI;

public sealed class InterfaceComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// scene and window size, and Dispose ends it before the next case.
    /// </summary>
    private readonly InterfaceScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// 1080x1920 has exactly the reference shape and still gives 0, so the switch to height needs a
    /// screen strictly wider in proportion, such as 1280/720 = 1.78 against 1080/1920 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1280, 720, 1f)]
    public void The_scaler_matches_height_only_on_screens_wider_than_the_reference(float width, float height, float match) =>
        Assert.Equal(match, CanvasScalerMatch.MatchFor(width, height, 1080, 1920));

    [Fact]
    public void A_resized_window_gets_the_match_of_its_new_shape()
    {
        var scaler = scene.Root.Entity.GetComponent<CanvasScaler>()!;
        // The scene starts at 540x960, the same proportion as 1080x1920, hence a match of 0 before
        // the resize.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Screen.State.SetSize(1280, 720);
        // The new size takes effect on the scaler and the root's rect when a frame runs, not at
        // the SetSize call.
        scene.Host.RunFrame();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // Matched by height, the reference height fills the window and the width grows.
        Assert.Equal(1920f, scene.Root.Rect.Height, 0.01f);
        // The scale is 720/1920 = 0.375, so a window 1280 pixels wide spans about 3413 canvas
        // units.
        Assert.Equal(1920f * 1280 / 720, scene.Root.Rect.Width, 0.1f);
    }

    [Fact]
    public void The_safe_area_fit_moves_the_top_down_to_the_safe_area_in_canvas_units()
    {
        var parent = new Entity("Parent", new RectTransform());
        var prt = (RectTransform)parent.Transform;
        prt.SizeDelta = new Vector2(1080, 1920);
        var e = new Entity("Fit", new RectTransform());
        e.Transform.SetParent(prt, worldPositionStays: false);
        var fit = e.AddComponent<RectFit>();
        // The safe area is 80 pixels shorter than the 2340 pixel screen. The parent stands in
        // canvas units, 1920 for those 2340 pixels, so the loss becomes 80 * 1920 / 2340, about
        // 65.6 units.
        fit.SetRect(new Rect(0, 0, 1080, 2260), 1080, 2340);
        var rt = (RectTransform)e.Transform;
        // The pivot is the middle of the whole screen, 1170 pixels, as a share of the safe height,
        // about 0.518. With anchors stretched from zero to one, SizeDelta is the difference from
        // the parent's height and therefore negative.
        Assert.Equal(1170f / 2260f, rt.Pivot.Y, 1e-6f);
        Assert.Equal(-80f * 1920f / 2340f, rt.SizeDelta.Y, 1e-3f);
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));
        Assert.Equal(1920f, fit.mBase.Height);
    }

    /// <summary>
    /// A suffix after the listed name still matches, while the same name in lower case does not.
    /// </summary>
    [Theory]
    [InlineData("HUAWEI LYA-L29", true)]
    [InlineData("HUAWEI LYA-L29 (2019)", true)]
    [InlineData("huawei lya-l29", false)]
    [InlineData("Desktop", false)]
    public void Listed_models_match_as_case_sensitive_parts_of_the_name(string model, bool listed) =>
        Assert.Equal(listed, RectFit.NeedReSet(model));

    [Fact]
    public void A_listed_model_in_portrait_loses_100_pixels_at_both_ends_and_a_desktop_keeps_its_window()
    {
        // Taking 100 pixels from each end leaves 2340 - 200 = 2140, starting at 100. The cut
        // follows the long side: Y and height in portrait, X and width in landscape.
        var safe = RectFit.GetSafeArea(new Rect(0, 0, 1080, 2340), 1080, 2340, "COL-AL10");
        Assert.Equal((100f, 2140f), (safe.Y, safe.Height));
        var landscape = RectFit.GetSafeArea(new Rect(0, 0, 2340, 1080), 2340, 1080, "COL-AL10");
        Assert.Equal((100f, 2140f), (landscape.X, landscape.Width));
        Assert.Equal(new Rect(0, 0, 540, 960), RectFit.GetSafeArea());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pressed_button_shrinks_until_it_is_released_unless_its_press_animation_is_off(bool scaleAnim)
    {
        var e = new Entity("Button", new RectTransform());
        e.Transform.SetParent(scene.Root, worldPositionStays: false);
        ((RectTransform)e.Transform).SizeDelta = new Vector2(300, 150);
        e.AddComponent<Image>();
        var button = e.AddComponent<MyButton>();
        button.scaleAnim = scaleAnim;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A frame runs before the button's middle is turned into a screen point and the pointer is
        // moved there.
        scene.Host.RunFrame();

        scene.Device.MousePosition = InterfaceScene.ScreenOf((RectTransform)e.Transform);
        scene.Device.LeftButton = true;
        // The button stays held for three frames before its scale is read. With the animation off
        // it must still be at full size, yet the click counts in both cases.
        scene.Host.RunFrames(3);
        Assert.Equal(scaleAnim ? new Vector3(0.95f) : Vector3.One, e.Transform.LocalScale);
        scene.Device.LeftButton = false;
        scene.Host.RunFrame();
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_event_forwarder_runs_its_stored_entries_before_the_callback_of_the_event_kind()
    {
        var e = new Entity("Hit", new RectTransform());
        e.Transform.SetParent(scene.Root, worldPositionStays: false);
        ((RectTransform)e.Transform).SizeDelta = new Vector2(300, 300);
        e.AddComponent<Image>();
        var forwarder = e.AddComponent<CanvasEvent>();
        var order = new List<string>();
        forwarder.Triggers.Add(new Engine.Events.PointerTrigger.Entry { EventId = Engine.Events.EventTriggerType.PointerClick });
        forwarder.Triggers[0].Callback.AddListener(_ => order.Add("entry"));
        forwarder.onPointerClick += _ => order.Add("click");
        forwarder.onPointerDown += _ => order.Add("down");
        // A named local function is used so that the removal below gets a delegate equal to the
        // one added. "late" missing from the order shows that the removal worked.
        void Late(Engine.Events.PointerEventData _) => order.Add("late");
        forwarder.onPointerClick += Late;
        forwarder.onPointerClick -= Late;
        scene.Tap((RectTransform)e.Transform);
        // The tap presses in one frame and releases in the next, so "down" comes first. On the
        // click, the stored entry runs ahead of the subscribed callback.
        Assert.Equal(["down", "entry", "click"], order);
        Assert.Null(CanvasAtlas.GetSprite(CanvasAtlas.AtlasType.Game, "anything"));
    }

    [Fact]
    public void Callbacks_subscribed_and_removed_from_many_threads_at_once_are_none_of_them_lost()
    {
        var e = new Entity("Hit", new RectTransform());
        e.Transform.SetParent(scene.Root, worldPositionStays: false);
        var forwarder = e.AddComponent<CanvasEvent>();
        const int threads = 8, each = 400;
        // A plain counter is enough because the callbacks run on the test thread, when it raises
        // the event after the workers have been joined.
        var calls = 0;
        var callbacks = Enumerable.Range(0, threads)
            .Select(_ => Enumerable.Range(0, each).Select(_ => (CanvasEvent.EventParam<Engine.Events.PointerEventData>)(_ => calls++)).ToArray())
            .ToArray();
        void OnAllThreads(Action<CanvasEvent.EventParam<Engine.Events.PointerEventData>> change)
        {
            // The barrier holds the threads until all eight are ready, so their changes to the
            // event overlap as much as possible. Joining them before returning also keeps the
            // barrier alive while they use it.
            using var start = new Barrier(threads);
            var workers = callbacks.Select(batch => new Thread(() =>
            {
                start.SignalAndWait();
                foreach (var callback in batch) change(callback);
            })).ToArray();
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
        }

        OnAllThreads(c => forwarder.onPointerClick += c);
        forwarder.OnPointerEvent(Engine.Events.EventTriggerType.PointerClick, new Engine.Events.PointerEventData());
        // 8 threads with 400 callbacks each must give 3200 calls; an addition overwritten by
        // another thread would lower the count.
        Assert.Equal(threads * each, calls);

        calls = 0;
        OnAllThreads(c => forwarder.onPointerClick -= c);
        forwarder.OnPointerEvent(Engine.Events.EventTriggerType.PointerClick, new Engine.Events.PointerEventData());
        Assert.Equal(0, calls);
        // Once the last callback is gone, the forwarder must also stop reporting that it handles
        // clicks.
        Assert.False(forwarder.Handles(Engine.Events.EventTriggerType.PointerClick));
    }

    /// <summary>
    /// Control characters are dropped even inside the name, and markup is kept as typed. The cap is
    /// 16 characters as a reader counts them: an emoji takes two UTF-16 units, so a cap on string
    /// length would keep half as many.
    /// </summary>
    [Theory]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("", null)]
    [InlineData("   \t ", null)]
    [InlineData(null, null)]
    [InlineData("Bo\u0007b\n", "Bob")]
    [InlineData("老板大人", "老板大人")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("<b>x</b>", "<b>x</b>")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void A_typed_name_is_trimmed_cleaned_and_capped_and_a_blank_one_refused(string? typed, string? kept) =>
        Assert.Equal(kept, PlayerName.Sanitize(typed));

    [Fact]
    public void A_guest_item_shows_its_mood_while_it_has_a_seat_and_checks_every_second_while_enabled()
    {
        var main = new Entity("GameMain").AddComponent<Game.Core.GameMain>();
        var item = new Entity("Guest", new RectTransform()).AddComponent<UIGuestItem>();
        var icon = new Entity("Mood", new RectTransform()).AddComponent<Image>();
        icon.Transform.SetParent(item.Transform, worldPositionStays: false);
        item.moodIcon = icon;
        // The icon was assigned after the item was already active, so the item is switched off and
        // on to be enabled with its icon in place.
        item.Entity.SetActive(false);
        item.Entity.SetActive(true);
        Assert.True(icon.Entity.ActiveSelf);
        item.InitData(104, -1);
        // Stepping 1.1 seconds covers one check of the seat. Seat -1 means none, and the check
        // hides the icon.
        scene.Host.Step(1.1);
        Assert.False(icon.Entity.ActiveSelf);

        item.LoadMoodImage(UIGuestItem.GoodIcon);
        Assert.Equal(UIGuestItem.GoodIcon, icon.Sprite!.Name);
        item.Entity.SetActive(false);
        item.InitData(104, 2);
        // The guest now has seat 2, so a check would show the icon. It stays hidden because the
        // item is disabled; ActiveSelf is the icon's own flag and does not reflect its inactive
        // parent.
        scene.Host.Step(1.1);
        Assert.False(icon.Entity.ActiveSelf);
        Assert.True(main != null);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "86", "Not enough money!")]
    [InlineData(SystemLanguage.Chinese, "86", "金币不足！")]
    [InlineData(SystemLanguage.English, "no_such_key", "Lost:no_such_key")]
    public void A_keyed_text_shows_its_key_in_the_settings_language_when_it_starts(SystemLanguage language, string key, string shown)
    {
        SettingReader.AssetObject!.Language = language;
        var e = new Entity("Label", new RectTransform());
        e.Transform.SetParent(scene.Root, worldPositionStays: false);
        var text = e.AddComponent<MyText>();
        // The key is written straight to the private field, past the property, so that the text
        // stays empty until its start looks the key up. An unknown key shows as "Lost:" and the
        // key.
        var stored = typeof(MyText).GetField("_stringTemplateKey", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        stored.SetValue(text, key);
        text.AutoUseSTKey = true;
        Assert.Equal("", text.Value);
        scene.Host.RunFrame();
        Assert.Equal(shown, text.Value);
        // Setting the property changes the text at once, with no frame in between.
        text.StringTemplateKey = "87";
        Assert.NotEqual(shown, text.Value);
    }
}
