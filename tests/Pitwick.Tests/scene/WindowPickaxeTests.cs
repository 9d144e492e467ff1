using System.IO.Compression;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.SceneSetup;

/// <summary>The real game in a window shows the pickaxe the player equipped in the miners' hands after a restart.</summary>
public class WindowPickaxeTests
{
    readonly ITestOutputHelper _output;

    public WindowPickaxeTests(ITestOutputHelper output) => _output = output;

    /// <summary>The left miner's picture on the canvas: the figure, its hands and the pickaxe in every frame of the swing.</summary>
    const int HandLeft = 171, HandTop = 553, HandSize = 300;

    [Fact]
    public void After_a_restart_the_miners_hold_the_crystal_pickaxe_they_were_given_not_the_wooden_one()
    {
        int wooden = CrystalPixelsInHand(equipped: 0);
        int crystal = CrystalPixelsInHand(equipped: 5);
        _output.WriteLine($"crystal-coloured pixels in the hand region: {wooden} with the wooden pickaxe, {crystal} with the crystal one");
        Assert.True(wooden < 40, $"{wooden} crystal-coloured pixels with the wooden pickaxe in hand");
        Assert.True(crystal > 150, $"only {crystal} crystal-coloured pixels with the crystal pickaxe in hand");
    }

    int CrystalPixelsInHand(int equipped)
    {
        using var dir = new TempFolder();
        GameProcess.WriteOfflineSettings(dir.Path);
        // A played game with the pickaxe equipped, stored by its quit save.
        var host = Pitwick.SceneSetup.GameHost.Start(dir.Path);
        host.Step();
        host.World.Smithy.IsHavePickaxe[equipped] = true;
        host.World.Smithy.SetterPickaxe(equipped);
        host.Quit();

        string shot = dir.File("shot.png");
        using var run = WindowGame.Start(["--data-dir", dir.Path, "--seed", "3", "--screenshot", shot, "--after", "2"], "the first frame has run", _output);
        int? code = run.Game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}: {run.Game.Output}");
        var (width, height, rgb) = Pixels(File.ReadAllBytes(shot));
        Assert.Equal((1080, 1920), (width, height));
        if (Environment.GetEnvironmentVariable("PITWICK_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, $"hands-{equipped}.png"), true);

        int count = 0;
        for (int y = HandTop; y < HandTop + HandSize; y++)
        {
            for (int x = HandLeft; x < HandLeft + HandSize; x++)
            {
                int i = (y * width + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                // The crystal head's cyan: the dirt, the skin, the beard and the blue overalls have none of it.
                if (b > 170 && g > 150 && r < 150 && g - r > 60) count++;
            }
        }

        return count;
    }

    /// <summary>Decodes an 8-bit RGB or RGBA PNG into RGB bytes.</summary>
    static (int Width, int Height, byte[] Rgb) Pixels(byte[] png)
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
            else if (type == "IDAT")
            {
                idat.Write(png, pos + 8, len);
            }

            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var prev = new byte[stride];
        var row = new byte[stride];
        var rgb = new byte[width * height * 3];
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
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = row[x * channels + k];
            (prev, row) = (row, prev);
        }
        return (width, height, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
