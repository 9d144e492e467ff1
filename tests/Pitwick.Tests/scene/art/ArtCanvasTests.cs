/*
 * Checks the drawing layer by painting small shapes and reading back single pixels or total
 * coverage. Each test makes its own canvases, so the tests share no state and can run in any
 * order. Coverage adds up alpha, which turns painted area into a number that the circle, scaling,
 * shadow, turning and text tests compare. The remaining tests read pixels or image bytes, or ask
 * polygons, noise and solids directly for distances, values and face normals.
 */
using System.Numerics;
using Pitwick.Art;

namespace Pitwick.Tests.Art;

public class ArtCanvasTests
{
    /// <summary>
    /// A fully covered pixel counts 1 and an edge pixel its share, so the sum comes close to the
    /// painted area in pixels.
    /// </summary>
    static float Coverage(ArtCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
                sum += c.GetPixel(x, y).A;
        }

        return sum;
    }

    [Fact]
    public void A_filled_circle_covers_its_area_with_soft_edges()
    {
        var c = new ArtCanvas(100, 100);
        c.Fill(Shape.Circle(50, 50, 30), ColorF.White);
        // π × 30² is about 2827 pixels, and the tolerance is 2% of that, about 57.
        Assert.Equal(MathF.PI * 900, Coverage(c), 900 * 0.02f * MathF.PI);
        Assert.Equal(1f, c.GetPixel(50, 50).A);
        Assert.Equal(0f, c.GetPixel(5, 5).A);
        // anti-aliased: some edge pixels are partly covered
        int partial = 0;
        for (int x = 0; x < 100; x++) { float a = c.GetPixel(x, 50).A; if (a > 0.02f && a < 0.98f) partial++; }
        // This column cuts the circle at 50 ± √(900 − 144), about 22.5 and 77.5, inside a pixel;
        // row 50 cuts it at 20 and 80, on pixel borders.
        for (int y = 0; y < 100; y++) { float a = c.GetPixel(62, y).A; if (a > 0.02f && a < 0.98f) partial++; }
        Assert.True(partial >= 2);
    }

    [Fact]
    public void Design_units_scale_with_the_canvas()
    {
        var small = new ArtCanvas(50, 50, 0.5f);
        var large = new ArtCanvas(200, 200, 2f);
        small.Fill(Shape.Rect(10, 10, 40, 40, 6), ColorF.White);
        large.Fill(Shape.Rect(10, 10, 40, 40, 6), ColorF.White);
        // From 0.5 to 2 is a factor of 4 along each axis, so 16 in area.
        Assert.Equal(Coverage(small) * 16, Coverage(large), Coverage(large) * 0.03f);
    }

    [Fact]
    public void Polygon_distance_is_negative_inside_and_grows_outside()
    {
        var tri = Shape.Polygon(new Vector2(0, 0), new(10, 0), new(0, 10));
        Assert.True(tri.Distance(2, 2) < 0);
        // The nearest point of the triangle is (0, 3) on its left side, 5 away.
        Assert.Equal(5f, tri.Distance(-5, 3), 3);
        // Both points lie beyond the slanted side x + y = 10: (8, 8) by about 4.2, (20, 20) by
        // about 21.2.
        Assert.True(tri.Distance(20, 20) > tri.Distance(8, 8));
    }

    [Fact]
    public void Atop_paints_only_where_there_is_paint_and_keeps_alpha()
    {
        var c = new ArtCanvas(40, 40);
        c.Fill(Shape.Circle(20, 20, 8), ColorF.Hex(0x0000ff));
        c.Fill(Shape.Rect(0, 0, 40, 40), ColorF.Hex(0xff0000), Blend.Atop);
        Assert.Equal(0f, c.GetPixel(2, 2).A);
        var mid = c.GetPixel(20, 20);
        Assert.Equal(1f, mid.A, 3);
        Assert.Equal(1f, mid.R, 3);
        Assert.Equal(0f, mid.B, 3);
    }

    [Fact]
    public void Shadow_and_outline_add_paint_around_but_not_over()
    {
        var c = new ArtCanvas(60, 60);
        c.Fill(Shape.Circle(30, 30, 10), ColorF.White);
        float before = Coverage(c);
        c.Outline(2f, ColorF.Black);
        // One pixel beyond the radius of 10, inside the 2 units of outline.
        var rim = c.GetPixel(30, 30 - 11);
        Assert.True(rim.A > 0.9f && rim.R < 0.2f);
        Assert.Equal(1f, c.GetPixel(30, 30).R, 3);
        c.DropShadow(0, 4, 2, ColorF.Black.WithA(0.5f));
        Assert.True(Coverage(c) > before);
        // Fourteen below the centre is past the outline, which ends at 12, so paint here comes
        // from the shadow.
        Assert.True(c.GetPixel(30, 30 + 14).A > 0.05f);
    }

    [Fact]
    public void Drawing_a_canvas_onto_another_keeps_its_colour()
    {
        var src = new ArtCanvas(20, 20);
        src.Fill(Shape.Rect(0, 0, 20, 20), ColorF.Hex(0x40c080));
        var dst = new ArtCanvas(40, 40);
        dst.Draw(src, 10, 10);
        var p = dst.GetPixel(20, 20);
        Assert.Equal(0x40 / 255f, p.R, 2);
        Assert.Equal(0xc0 / 255f, p.G, 2);
        Assert.Equal(0f, dst.GetPixel(2, 2).A);
        // turned a quarter about its centre, a square still covers the same ground
        var turned = new ArtCanvas(40, 40);
        // The centre of src, (10, 10), lands on (20, 20), so the turned square again spans 10 to
        // 30 both ways.
        turned.Draw(src, 20, 20, 1f, MathF.PI / 2, 10, 10);
        Assert.Equal(Coverage(dst), Coverage(turned), Coverage(dst) * 0.05f);
    }

    [Fact]
    public void ToImage_and_FromImage_round_trip()
    {
        var c = new ArtCanvas(16, 16);
        c.Fill(Shape.Circle(8, 8, 6), ColorF.Hex(0xd04020, 0.8f));
        var img = c.ToImage();
        var back = ArtCanvas.FromImage(img).ToImage();
        Assert.Equal(img.Rgba, back.Rgba);
        var centre = img.GetPixel(8, 8);
        Assert.Equal(0xd0, centre.R);
        // 0.8 × 255 = 204. Red still at 0xd0 shows that the image holds straight alpha; multiplied
        // by alpha it would be about 166.
        Assert.Equal(204, centre.A);
    }

    [Fact]
    public void Noise_is_seeded_smooth_and_in_range()
    {
        var a = new ValueNoise(7);
        var b = new ValueNoise(7);
        var other = new ValueNoise(8);
        int differ = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = i * 0.37f - 20, y = i * 0.21f + 3;
            float v = a.Fbm(x, y);
            Assert.Equal(v, b.Fbm(x, y));
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(a.Ridge(x, y), 0f, 1f);
            // Two seeds may come close at some points, so the test asks for a difference at more
            // than 150 of the 200.
            if (MathF.Abs(v - other.Fbm(x, y)) > 0.01f) differ++;
            // small steps make small changes
            Assert.True(MathF.Abs(a.At(x, y) - a.At(x + 0.01f, y)) < 0.05f);
        }
        Assert.True(differ > 150);
    }

    [Fact]
    public void Stroke_font_draws_the_booster_characters()
    {
        foreach (char ch in "0123456789x?+%XPz") Assert.True(StrokeFont.Has(ch), ch.ToString());
        var c = new ArtCanvas(100, 100);
        StrokeFont.Draw(c, "x100", 50, 50, 30, ColorF.White, ColorF.Black);
        Assert.True(Coverage(c) > 300);
        Assert.True(StrokeFont.Measure("x100", 30) > StrokeFont.Measure("x2", 30));
    }

    [Fact]
    public void Solids_show_only_their_front_faces()
    {
        var cube = Solid3.Box(1, 1, 1);
        Assert.Equal(6, cube.Faces.Length);
        int front = Enumerable.Range(0, 6).Count(f => cube.Normal(f).Z > 0.5f);
        Assert.Equal(1, front);
        var turned = cube.Rotated(30, 25);
        // Opposite faces have opposite normals, so three of a box's six faces are the most that
        // can point to the front.
        Assert.Equal(3, Enumerable.Range(0, 6).Count(f => turned.Normal(f).Z > 0.02f));
        Assert.Equal(12, Solid3.RhombicDodecahedron(1).Faces.Length);
    }
}
