/*
 * Checks that LoadingProgressText writes the fill's share of the track's width as a whole
 * percentage. The test builds a canvas with a track, a fill and a label, runs one frame with an
 * empty fill, then widens the fill and runs another, so the label has to follow a change and not
 * only show its first state.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using TestSupport;

namespace Game.Tests.Core;

public sealed class LoadingProgressTextTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 205 of 800 is 25.625 percent and shows as 26; 900 is wider than the track and stops at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(205f, "26%")]
    [InlineData(800f, "100%")]
    [InlineData(900f, "100%")]
    public void The_text_shows_how_much_of_the_track_the_fill_covers(float fillWidth, string shown)
    {
        var canvas = new Entity("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var track = Child(canvas, "Track", new Vector2(800, 40), new Vector2(0.5f, 0.5f));
        var fill = Child(track.Entity, "Fill", new Vector2(0, 40), new Vector2(0, 0.5f));
        // With anchors and pivot at the track's left edge, the fill grows to the right only.
        fill.AnchorMin = fill.AnchorMax = new Vector2(0, 0.5f);
        var label = Child(canvas, "Label", new Vector2(200, 60), new Vector2(0.5f, 0.5f)).Entity.AddComponent<Text>();
        label.Entity.AddComponent<LoadingProgressText>().Configure(track, fill, label);

        host.RunFrame();
        Assert.Equal("0%", label.Value);
        fill.SizeDelta = new Vector2(fillWidth, 40);
        host.RunFrame();
        Assert.Equal(shown, label.Value);
    }

    private static RectTransform Child(Entity parent, string name, Vector2 size, Vector2 pivot)
    {
        var e = new Entity(name, new RectTransform());
        var t = (RectTransform)e.Transform;
        t.SetParent(parent.Transform, worldPositionStays: false);
        t.Pivot = pivot;
        t.SizeDelta = size;
        return t;
    }
}
