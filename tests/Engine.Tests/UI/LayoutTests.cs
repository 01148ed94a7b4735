/*
 * Checks the numbers that come out of the vertical, horizontal and grid groups, the rich text
 * parser and text wrapping. xUnit makes a new instance for each test case, so the UIFixture is
 * built afresh and disposed afterwards. The group tests build rectangles under ui.Root, trigger a
 * rebuild through LayoutRebuilder or by running a frame, and then compare positions and sizes.
 * Child positions are measured from the parent's pivot with Y pointing up, so rows below a top
 * pivot have negative Y.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Typography;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The LayoutElement's preferred height has to win over the 10 x 10 starting size: row a below
    /// comes out as 280 x 30.
    /// </summary>
    private static RectTransform Row(string name, RectTransform parent, float preferredHeight)
    {
        var rt = UIFixture.Rect(name, parent, Vector2.Zero, new Vector2(10, 10));
        rt.Entity.AddComponent<LayoutElement>().PreferredHeight = preferredHeight;
        return rt;
    }

    [Fact]
    public void VerticalGroupWithFitterGivesHeightsAtOnceAndSkipsInactiveRows()
    {
        var page = UIFixture.Rect("page1", ui.Root, Vector2.Zero, new Vector2(300, 0));
        // With the pivot on the top edge, a row's local Y is simply minus the distance of its
        // centre from the top of the page.
        page.Pivot = new Vector2(0.5f, 1f);
        var group = page.Entity.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 5);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        // The page starts with height 0, so the height asserted below comes wholly from the
        // fitter: padding, preferred heights and spacing added up.
        page.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Row("a", page, 30);
        // If the hidden row still counted, its 500 would show in the page height, and so would a
        // single leftover spacing of 4.
        var hidden = Row("hidden", page, 500);
        var b = Row("b", page, 40);
        var label = UIFixture.Rect("label", page, Vector2.Zero, Vector2.Zero);
        var text = label.Entity.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "one two three four five six seven";
        hidden.Entity.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(page);

        // The label wraps to the group's inner width (280) with the fallback measures.
        var textHeight = text.PreferredHeight;
        Assert.True(text.Layout.LineCount > 1);
        Assert.Equal(20 + 30 + 4 + 40 + 4 + textHeight + 5, page.Rect.Height, 3);
        Assert.Equal(new Vector2(280, 30), a.Rect.Size);
        // Row a's centre lies 20 of padding plus half of 30 below the top: -35. Row b follows 20 +
        // 30 + 4 plus half of 40: -74, with no gap for the hidden row.
        Assert.Equal(-20f - 15f, a.LocalPosition.Y, 3);
        Assert.Equal(-20f - 30f - 4f - 20f, b.LocalPosition.Y, 3);
        Assert.Equal(280f, label.Rect.Width);

        // Showing the row again adds its 500 and one more spacing of 4 to the height.
        hidden.Entity.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(page);
        Assert.Equal(20 + 30 + 4 + 500 + 4 + 40 + 4 + textHeight + 5, page.Rect.Height, 3);
    }

    [Fact]
    public void HorizontalGroupAlignsFixedSizeChildrenAndTheFrameRebuildsIt()
    {
        var bar = UIFixture.Rect("stars", ui.Root, Vector2.Zero, new Vector2(300, 50));
        var group = bar.Entity.AddComponent<HorizontalLayoutGroup>();
        // With child control and forced expansion off, the group places the children but leaves
        // their 40 x 40 size alone.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10;
        var stars = Enumerable.Range(0, 3).Select(i => UIFixture.Rect($"star{i}", bar, Vector2.Zero, new Vector2(40, 40))).ToList();
        // There is no explicit rebuild here: the frame has to notice the new group and lay it out
        // by itself.
        ui.Host.RunFrame();
        // 3 x 40 + 2 x 10 = 140, centred in 300: starts at 80 from the left edge (-150).
        Assert.Equal(new[] { -150f + 80 + 20, -150f + 80 + 70, -150f + 80 + 120 }, stars.Select(s => s.LocalPosition.X));
        Assert.All(stars, s => Assert.Equal(0f, s.LocalPosition.Y, 3));
    }

    /// <summary>
    /// The inner width is 230 - 10 = 220. Two cells need 100 + 10 + 100 = 210 and a third would
    /// need 320, so five cells fall into rows of 2, 2 and 1. The centre pivot puts the left edge at
    /// -115 and the top at 200. Cell 2 opens the second row, 50 + 5 below cell 0: Y 115 instead of
    /// 170.
    /// </summary>
    [Fact]
    public void GridFillsRowsFromTheUpperLeft()
    {
        var grid = UIFixture.Rect("grid", ui.Root, Vector2.Zero, new Vector2(230, 400));
        var g = grid.Entity.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new RectOffset(5, 5, 5, 5);
        var cells = Enumerable.Range(0, 5).Select(i => UIFixture.Rect($"c{i}", grid, Vector2.Zero, Vector2.Zero)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Two columns fit in 230 - 10 padding.
        Assert.Equal(new Vector3(-115 + 5 + 50, 200 - 5 - 25, 0), cells[0].LocalPosition);
        Assert.Equal(new Vector3(-115 + 5 + 160, 200 - 5 - 25, 0), cells[1].LocalPosition);
        Assert.Equal(new Vector3(-115 + 5 + 50, 200 - 5 - 80, 0), cells[2].LocalPosition);
        Assert.Equal(new Vector2(100, 50), cells[4].Rect.Size);
    }

    /// <summary>
    /// Pairs an input with its expected runs, written as text|style|size the way Describe prints
    /// them; an empty part means the run has no such setting. An inner tag overrides the outer one,
    /// and closing it brings the outer value back, as with c after the blue b.
    /// </summary>
    public static TheoryData<string, string[]> RichCases() => new()
    {
        { "plain", ["plain||"] },
        { "a<color=#20B482>b<size=27>c</size>d</color>e", ["a||", "b|#20B482|", "c|#20B482|27", "d|#20B482|", "e||"] },
        { "<size=30><color=#00BE00CC>x</color></size>", ["x|#00BE00CC|30"] },
        { "<color=#FF0000>a<color=#0000FF>b</color>c</color>", ["a|#FF0000|", "b|#0000FF|", "c|#FF0000|"] },
        // Not tags: shown as written.
        { "1 < 2 and <color=oops>x</color> <size=>", ["1 < 2 and <color=oops>x</color> <size=>||"] },
        { "<b>bold <i>both</i></b> none", ["bold |b|", "both|bi|", " none||"] },
        { "a<sprite=3>b", ["a||", "[3]||", "b||"] },
        // An unclosed tag lasts to the end.
        { "<color=#112233>open", ["open|#112233|"] },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void RichTextSplitsNestedColourAndSizeTagsIntoRuns(string input, string[] expected)
    {
        var runs = RichText.Parse(input).Select(Describe);
        Assert.Equal(expected, runs);

        // Bold or italic hides the colour in this notation, so one run can't show both. Alpha is
        // added only when below 1: CC is 204, or 0.8, and 0.8 x 255 rounds back to 204.
        static string Describe(TextRun r)
        {
            var text = r.IsSprite ? $"[{r.SpriteIndex}]" : r.Text;
            string style;
            if (r.Bold || r.Italic) style = (r.Bold ? "b" : "") + (r.Italic ? "i" : "");
            else if (r.Color is { } c) style = "#" + c.ToHtmlRgb() + (c.A < 1f ? ((int)MathF.Round(c.A * 255)).ToString("X2") : "");
            else style = "";
            return $"{text}|{style}|{r.Size?.ToString() ?? ""}";
        }
    }

    [Fact]
    public void TextWrapsAtSpacesBreaksWideCharactersAnywhereAndAligns()
    {
        var rt = UIFixture.Rect("label", ui.Root, Vector2.Zero, new Vector2(100, 200));
        var text = rt.Entity.AddComponent<Text>();
        text.FontSize = 20;
        // Fallback measures: Latin 11 per character, spaces 6, wide characters 20.
        text.Value = "aaaa bbbb cccc";
        // "aaaa bbbb" takes 44 + 6 + 44 = 94 and fits into 100; with " cccc" it would be 144, so
        // the last word wraps.
        Assert.Equal(2, text.Layout.LineCount);
        // Eight wide characters take 160 and contain no space, so the break has to fall between
        // characters: five on the first line, three on the second.
        text.Value = "中文字体测试一二";
        Assert.Equal(2, text.Layout.LineCount);
        text.Alignment = TextAnchor.UpperRight;
        text.Value = "ab";
        var glyphs = text.Layout.Glyphs;
        // The rect runs from -50 to 50 and from -100 to 100. "ab" is 22 wide, so right alignment
        // starts it at 28; the first baseline lies 16 below the top.
        Assert.Equal(50f - 22f, glyphs[0].Baseline.X, 3);
        Assert.Equal(100f - 16f, glyphs[0].Baseline.Y, 3);
        // Overflow turns wrapping off, so the same 144 wide text stays on one line.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = "aaaa bbbb cccc";
        Assert.Equal(1, text.Layout.LineCount);
    }
}
