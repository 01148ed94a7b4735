/*
 * Checks tweens on interface elements and the movement of scroll views. The tween test runs
 * several tweens on one element and compares each at half time and at the end. The scroll tests
 * drag content through the fixture's device or set values directly, then run frames so that the
 * view can glide, spring back or pass its position to its bar.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class InterfaceTweenTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void AnchoredYRelativeFromFillFadeAndGroupFadeRunOnTheirElements()
    {
        var tip = UIFixture.Rect("MoveRoot", ui.Root, new Vector2(0, 100), new Vector2(50, 50));
        // Starts at 100 - 300 = -200, shown at once, and returns to 100.
        tip.TweenAnchorPosY(-300f, 0.5f).From(relative: true).SetEase(Ease.OutCubic);
        Assert.Equal(-200f, tip.AnchoredPosition.Y);
        var image = tip.Entity.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        // The target 2 is limited to 1 before the tween interpolates, as the halfway value of 0.5
        // shows. Limiting only the written value would already give 1 there.
        image.TweenFillAmount(2f, 0.5f).SetEase(Ease.Linear);
        var group = tip.Entity.AddComponent<CanvasGroup>();
        group.TweenFade(0f, 0.25f).SetEase(Ease.Linear);
        image.TweenColor(new Engine.Mathematics.Color(0, 0, 0, 1), 0.5f);

        ui.Host.Step(0.25);
        Assert.Equal(-200f + 300f * Easing.Evaluate(Ease.OutCubic, 0.5f), tip.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0f, group.Alpha);
        ui.Host.Step(0.25);
        Assert.Equal(100f, tip.AnchoredPosition.Y, 3);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, image.Color.R);
    }

    [Fact]
    public void AFlungListGlidesToAStopAndAnElasticOvershootSpringsBack()
    {
        var scroll = UIFixture.ScrollView("view", ui.Root, Vector2.Zero, new Vector2(200, 300), new Vector2(200, 3000));
        var content = scroll.Content!;
        ui.Host.RunFrame();

        ui.Drag(UIFixture.Screen(Vector2.Zero), UIFixture.Screen(new Vector2(0, 120)), steps: 4);
        var released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        // Long enough for the glide to die out completely: the velocity must be exactly zero, not
        // merely small.
        ui.Host.Step(4);
        Assert.True(content.AnchoredPosition.Y > released + 10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Pulled down past the top: it shows the pull (less than the finger moved) and springs back after the release.
        scroll.VerticalNormalizedPosition = 1f;
        ui.Host.RunFrame();
        ui.Device.MousePosition = UIFixture.Screen(Vector2.Zero);
        ui.Device.LeftButton = true;
        ui.Host.RunFrame();
        // The finger moves 100 down in four frames. At the top the content resists, so it must
        // follow by less than that, yet by more than nothing.
        for (var i = 1; i <= 4; i++)
        {
            ui.Device.MousePosition = UIFixture.Screen(new Vector2(0, -25 * i));
            ui.Host.RunFrame();
        }
        Assert.InRange(content.AnchoredPosition.Y, -99f, -1f);
        ui.Device.LeftButton = false;
        ui.Host.RunFrame();
        ui.Host.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AScrollViewAndItsBarFollowEachOther()
    {
        var scroll = UIFixture.ScrollView("view", ui.Root, Vector2.Zero, new Vector2(200, 300), new Vector2(200, 1200));
        var content = scroll.Content!;
        var track = UIFixture.Rect("Scrollbar", ui.Root, new Vector2(120, 0), new Vector2(20, 300));
        var handle = UIFixture.Rect("Handle", track, Vector2.Zero, Vector2.Zero);
        var bar = track.Entity.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        // The bar was assigned to a view already enabled. Turning the view off and on lets it take
        // up the bar, so size and value can be read without running a frame.
        scroll.Enabled = false;
        scroll.Enabled = true;
        // The view shows 300 of 1200 units, and value 1 is the top.
        Assert.Equal(0.25f, bar.Size, 4);
        Assert.Equal(1f, bar.Value, 4);

        bar.Value = 0f;
        // The content can scroll 1200 - 300 = 900 units, and value 0 is the bottom.
        Assert.Equal(900f, content.AnchoredPosition.Y, 3);
        content.AnchoredPosition = new Vector2(0, 450);
        // Moving the content directly reaches the bar in the next frame: 1 - 450 / 900 = 0.5.
        ui.Host.RunFrame();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }
}
