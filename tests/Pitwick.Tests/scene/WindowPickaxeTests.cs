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
        var png = PngPixels.Read(shot);
        var (width, height, rgb) = (png.Width, png.Height, png.Rgb);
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
}
