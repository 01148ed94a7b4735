namespace Engine.Raylib.Tests;

/// <summary>The glyph layout of the font atlases: every glyph gets a place, inside the picture, clear of the others.</summary>
public sealed class FontAtlasLayoutTests
{
    [Theory]
    [InlineData(20, 13, 1)]
    [InlineData(64, 30, 2)]
    [InlineData(64, 400, 3)]
    [InlineData(32, 1, 4)]
    public void Every_glyph_is_placed_inside_the_atlas_with_its_padding_clear_of_the_others(int size, int count, int seed)
    {
        const int padding = 4;
        var random = new Random(seed);
        // Latin-narrow to CJK-wide glyphs, a few taller than the font size, and blank ones (the space).
        var glyphs = Enumerable.Range(0, count)
            .Select(_ => random.Next(8) == 0 ? (0, 0) : (random.Next(size / 4, size + 4), random.Next(size / 2, size + 6))).ToArray();
        var (places, width, height) = FontAtlases.Layout(glyphs, size, padding);
        Assert.Equal(count, places.Length);
        for (var i = 0; i < count; i++)
        {
            var p = places[i];
            Assert.Equal(glyphs[i], ((int)p.Width, (int)p.Height));
            Assert.True(p.X >= padding && p.Y >= padding && p.X + p.Width + padding <= width && p.Y + p.Height + padding <= height,
                $"glyph {i} at {p.X},{p.Y} ({p.Width}x{p.Height}) leaves the {width}x{height} atlas");
            for (var j = 0; j < i; j++)
            {
                var q = places[j];
                var apart = p.X + p.Width + padding <= q.X - padding || q.X + q.Width + padding <= p.X - padding ||
                            p.Y + p.Height + padding <= q.Y - padding || q.Y + q.Height + padding <= p.Y - padding;
                Assert.True(apart, $"glyphs {j} and {i} overlap with their padding");
            }
        }
    }
}
