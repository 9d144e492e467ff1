using Pitwick.Platform.Raylib;

namespace Pitwick.Tests.Platform;

public class FontAtlasTests
{
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        // Glyph-like sizes: most about a line high, accents taller, punctuation small, a space empty.
        { "glyphs", Enumerable.Range(0, 360).Select(i => (i % 7 == 0 ? 0 : 10 + i * 37 % 50, i % 5 == 0 ? 8 + i % 11 : 40 + i * 13 % 30)).ToArray() },
        { "rows filled exactly", Enumerable.Repeat((FontAtlas.Width / 4 - 2 * FontAtlas.Padding, 50), 8).ToArray() },
        { "one wider than a row", [(30, 20), (FontAtlas.Width + 100, 10), (30, 20)] },
        { "none", [] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Each_box_keeps_its_padding_free_of_every_other_and_stays_inside_the_atlas(string name, (int, int)[] sizes)
    {
        const int p = FontAtlas.Padding;
        var places = FontAtlas.Pack(sizes, FontAtlas.Width, p, out int height);
        Assert.Equal(sizes.Length, places.Length);
        // The cells: a box with its border, as the text drawing samples it.
        var cells = places.Select((at, i) => (X0: at.X - p, Y0: at.Y - p, X1: at.X + sizes[i].Item1 + p, Y1: at.Y + sizes[i].Item2 + p)).ToArray();
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.Y1 <= height, $"{name}: box {i} at {places[i]} leaves the atlas of height {height}");
            if (sizes[i].Item1 + 2 * p <= FontAtlas.Width) Assert.True(c.X1 <= FontAtlas.Width, $"{name}: box {i} at {places[i]} runs past the right edge");
            for (int j = i + 1; j < cells.Length; j++)
            {
                var d = cells[j];
                Assert.False(c.X0 < d.X1 && d.X0 < c.X1 && c.Y0 < d.Y1 && d.Y0 < c.Y1, $"{name}: boxes {i} and {j} share texels");
            }
        }
    }

    [Theory]
    [InlineData(1, 58)]
    [InlineData(4, 58)]   // four to a row, exactly full
    [InlineData(5, 116)]  // the fifth starts a second row
    [InlineData(9, 174)]
    public void The_atlas_is_only_as_tall_as_its_rows(int count, int expectedHeight)
    {
        // Cells a quarter of the width wide and 58 texels high with their padding.
        var sizes = Enumerable.Repeat((FontAtlas.Width / 4 - 2 * FontAtlas.Padding, 50), count).ToArray();
        FontAtlas.Pack(sizes, FontAtlas.Width, FontAtlas.Padding, out int height);
        Assert.Equal(expectedHeight, height);
    }

    [Fact]
    public void A_row_is_as_tall_as_its_tallest_box_and_short_boxes_share_rows()
    {
        // Tallest first: the two tall boxes share the first row, the short ones the second, whatever the given order.
        (int, int)[] sizes = [(100, 10), (100, 60), (100, 10), (100, 60)];
        var places = FontAtlas.Pack(sizes, 240, FontAtlas.Padding, out int height);
        Assert.Equal(places[1].Y, places[3].Y);
        Assert.Equal(places[0].Y, places[2].Y);
        Assert.True(places[0].Y > places[1].Y);
        Assert.Equal(60 + 10 + 4 * FontAtlas.Padding, height);
    }
}
