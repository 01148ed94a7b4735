/*
 * Pins down the general-purpose extension methods for collections, number parsing, bit tests,
 * rectangles, entity paths and components, and the counting of panel corners that a camera sees.
 * Tests on plain values call the methods directly. Those that work with entities, components or
 * captured log lines first create a TestHost and keep it until the test ends. The test that
 * changes the current culture puts the previous one back, even when an assertion fails.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.Utilities;

public sealed class ExtensionsTests
{
    [Fact]
    public void Emptiness_covers_absent_and_empty_collections_of_every_kind()
    {
        List<int>? none = null;
        // The receiver is null here: an extension method is a plain static call, so the check
        // itself runs and can answer.
        Assert.True(none.IsEmpty());
        Assert.True(new List<string>().IsEmpty());
        Assert.True(new Dictionary<string, int>().IsEmpty());
        Assert.True(Array.Empty<DayOfWeek>().IsEmpty());
        Assert.True(new List<string> { "a" }.IsNotEmpty());
        Assert.True(new Dictionary<int, int> { [1] = 2 }.IsNotEmpty());
        Assert.False(none.IsNotEmpty());
    }

    [Fact]
    public void DistinctBy_keeps_the_first_of_each_key_in_source_order()
    {
        // The keys are a, b, a, b, so only the first two items pass, in their own casing. A
        // collection expression cannot be the receiver of an extension call, hence the class name.
        var result = Extensions.DistinctBy(["a", "B", "A", "b"], s => s.ToLowerInvariant());
        Assert.Equal(["a", "B"], result);
        // Lazy: a fresh enumeration starts with nothing seen.
        Assert.Equal(result.ToArray(), result.ToArray());
        using var e = result.GetEnumerator();
        Assert.Throws<NotSupportedException>(e.Reset);
    }

    [Fact]
    public void SubArray_copies_a_slice()
    {
        int[] source = [1, 2, 3, 4, 5];
        var slice = source.SubArray(1, 3);
        Assert.Equal([2, 3, 4], slice);
        slice[0] = 9;
        Assert.Equal(2, source[1]);
    }

    [Fact]
    public void Number_lists_parse_with_the_invariant_culture_whatever_the_device_says()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma and groups with a dot, so parsing by the current
            // culture would read 1.5 as 15.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal([1.5f, 2f], "1.5,2".ToFloatArray(','));
            // The text splits at the semicolon although the delimiter string is ";x", so that
            // string is not matched as a whole.
            Assert.Equal([1.5f, -2f], "1.5;-2".ToFloatArray(";x"));
            Assert.Equal([10, -3], "10:-3".ToIntArray(":"));
            Assert.Equal("20240705140709", new DateTime(2024, 7, 5, 14, 7, 9).GetVaroqDateString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// An empty part is neither skipped nor read as zero, and empty text counts as one empty part:
    /// it throws instead of giving an empty array.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,x")]
    [InlineData("")]
    public void A_part_that_is_no_number_reaches_the_caller(string text)
    {
        Assert.Throws<FormatException>(() => text.ToFloatArray(','));
        Assert.Throws<FormatException>(() => text.ToIntArray(','));
    }

    [Fact]
    public void ToIntArray_logs_each_part_with_its_delimiter()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        "7,8".ToIntArray(',');
        Assert.Equal(["===>7    with ,", "===>8    with ,"], host.Logs.Select(l => l.Message));
    }

    /// <summary>
    /// 1 fails both checks although it is 2^0 and 4^0, and int.MinValue fails despite its single
    /// set bit. 8 is 2^3, an odd exponent, so it is no power of four; 1 &lt;&lt; 30 is 4^15.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(4, true, true)]
    [InlineData(8, true, false)]
    [InlineData(12, false, false)]
    [InlineData(16, true, true)]
    [InlineData(32, true, false)]
    [InlineData(64, true, true)]
    [InlineData(1 << 30, true, true)]
    [InlineData(int.MinValue, false, false)]
    [InlineData(-4, false, false)]
    public void Powers_of_two_and_of_four(int value, bool two, bool four)
    {
        Assert.Equal(two, value.IsPowerOfTwo());
        Assert.Equal(four, value.IsPowerOfFour());
    }

    [Fact]
    public void IntersectionWith_takes_the_inner_corners_and_goes_negative_apart()
    {
        var a = new Rect(0, 0, 10, 10);
        // The larger near corner is (5, 2) and the smaller far corner (10, 10), hence 5 by 8. In
        // the case below, x runs from 20 back to 10, so the width is negative.
        Assert.Equal(new Rect(5, 2, 5, 8), a.IntersectionWith(new Rect(5, 2, 10, 10)));
        var apart = a.IntersectionWith(new Rect(20, 0, 5, 5));
        Assert.True(apart.Width < 0);
    }

    [Fact]
    public void Hierarchy_paths_go_both_ways()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var a = new Entity("A");
        var b = new Entity("B");
        var c = new Entity("C");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        // A second, childless root named A makes the name ambiguous; the lookups below must still
        // reach the one created first.
        _ = new Entity("A");

        Assert.Equal("A/B/C", c.GetHierarchyPath());
        Assert.Equal("/A/B/C", c.Transform.GetHierarchyPath());
        Assert.Same(c, Extensions.FindByHierarchyPath("A/B/C"));
        Assert.Same(a, Extensions.FindByHierarchyPath("A"));
        Assert.Null(Extensions.FindByHierarchyPath("A/C"));
        Assert.Null(Extensions.FindByHierarchyPath("X/B"));
        Assert.Null(Extensions.FindByHierarchyPath(""));
        Assert.Null(Extensions.FindByHierarchyPath("A//B"));
    }

    private sealed class Marker : Component;

    [Fact]
    public void GetOrAddComponent_adds_only_once()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var e = new Entity("E");
        var first = e.Transform.GetOrAddComponent<Marker>();
        Assert.Same(first, e.Transform.GetOrAddComponent<Marker>());
        Assert.Single(e.GetComponents<Marker>());
    }
}

public sealed class VisibilityExtensionsTests
{
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(2.8125f, 2)]
    [InlineData(50f, 0)]
    public void Corners_count_as_visible_inside_the_screen(float x, int expected)
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var camera = new Entity("camera").AddComponent<Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var element = new Entity("panel", new Engine.UI.RectTransform());
        var rect = (Engine.UI.RectTransform)element.Transform;
        rect.SizeDelta = new System.Numerics.Vector2(2, 2);
        rect.Position = new System.Numerics.Vector3(x, 0, 0);

        // Two visible corners mean the panel straddles the edge of the screen: enough to be
        // visible, but fully visible needs all four.
        Assert.Equal(expected, rect.CountCornersVisibleFrom(camera));
        Assert.Equal(expected == 4, rect.IsFullyVisibleFrom(camera));
        Assert.Equal(expected > 0, rect.IsVisibleFrom(camera));
    }
}
