using System.IO.Compression;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The real game in a real window: started as players start it, it must draw something.</summary>
public class WindowSmokeTests
{
    readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_window_opens_draws_the_board_and_saves_a_screenshot_and_the_game_on_closing()
    {
        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        string shot = dir.File("shot.png");
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--screenshot", shot, "--after", "1.5"],
            "the first frame has run", _output);
        var game = run.Game;
        int? code = game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}: {game.Output}");
        Assert.True(File.Exists(shot), $"no screenshot: {game.Output}");

        var (width, height, colours) = PngColours(File.ReadAllBytes(shot));
        Assert.Equal((1080, 1920), (width, height));
        Assert.True(colours > 8, $"the screenshot looks blank ({colours} colours)");
        // Closing the window ran the quit step: the game is stored.
        Assert.Contains("SVPitwick", File.ReadAllText(dir.File("prefs.json")));
    }

    /// <summary>Decodes an 8-bit RGB or RGBA PNG far enough to count its distinct colours.</summary>
    static (int Width, int Height, int Colours) PngColours(byte[] png)
    {
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (png[pos + 8] << 24) | (png[pos + 9] << 16) | (png[pos + 10] << 8) | png[pos + 11];
                height = (png[pos + 12] << 24) | (png[pos + 13] << 16) | (png[pos + 14] << 8) | png[pos + 15];
                channels = png[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("unexpected colour type") };
            }
            else if (type == "IDAT") idat.Write(png, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var prev = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(row);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                row[i] = (byte)(row[i] + pred);
            }
            for (int x = 0; x < width; x += 7) colours.Add(row[x * channels] << 16 | row[x * channels + 1] << 8 | row[x * channels + 2]);
            (prev, row) = (row, prev);
        }
        return (width, height, colours.Count);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
