/*
 * Runs AlphaBleed.Apply on tiny RGBA images and compares every byte of the outcome, so a changed
 * alpha fails a case just as a wrong colour does.
 */
using Pitwick.Platform.Raylib;

namespace Pitwick.Tests.Platform;

public class AlphaBleedTests
{
    /// <summary>
    /// Flattens the pixels to four bytes each in R, G, B, A order, row after row: five pixels make
    /// the 20 bytes of a 5 by 1 image.
    /// </summary>
    static byte[] Row(params (byte R, byte G, byte B, byte A)[] pixels) => pixels.SelectMany(p => new[] { p.R, p.G, p.B, p.A }).ToArray();

    /// <summary>
    /// In the first case the middle pixel is two steps from either colour, and the expected row
    /// gives it the left one.
    /// </summary>
    public static TheoryData<string, byte[], int, int, byte[]> Cases => new()
    {
        // Each transparent pixel takes the colour of the nearer visible one; its alpha stays 0.
        { "a row between two colours", Row((200, 0, 0, 255), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 90, 128)), 5, 1,
            Row((200, 0, 0, 255), (200, 0, 0, 0), (200, 0, 0, 0), (0, 0, 90, 0), (0, 0, 90, 128)) },
        // Across rows too: the corner pixel is reached through its neighbours.
        { "a column and a corner", Row((0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0), (9, 8, 7, 1)), 2, 2,
            Row((9, 8, 7, 0), (9, 8, 7, 0), (9, 8, 7, 0), (9, 8, 7, 1)) },
        { "nothing visible: left as it is", Row((5, 5, 5, 0), (6, 6, 6, 0)), 2, 1, Row((5, 5, 5, 0), (6, 6, 6, 0)) },
        { "nothing transparent", Row((5, 5, 5, 1), (6, 6, 6, 2)), 2, 1, Row((5, 5, 5, 1), (6, 6, 6, 2)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Transparent_pixels_take_the_colour_of_their_nearest_visible_neighbour(string name, byte[] rgba, int width, int height, byte[] expected)
    {
        // Apply writes into the array it is given, so it works on a copy.
        var result = (byte[])rgba.Clone();
        AlphaBleed.Apply(result, width, height);
        Assert.True(expected.SequenceEqual(result), $"{name}: {string.Join(",", result)}");
    }
}
