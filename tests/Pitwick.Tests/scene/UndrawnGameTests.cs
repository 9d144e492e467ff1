using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// A game run without drawing (headless, or a hidden window) skips the money numbers' rise and the
/// dust of the strokes, and must come out the same game: the same money and pieces, and at the next
/// drawing the same picture as a game drawn all along.
/// </summary>
public class UndrawnGameTests
{
    [Fact]
    public void An_undrawn_game_plays_and_then_shows_as_a_drawn_one()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var drawn = GameHost.Start(a.Path, seed: 5);
        var undrawn = GameHost.Start(b.Path, seed: 5);
        drawn.Backend.Draw = true;
        // Long enough for strokes, new pieces, finds and money numbers caught mid-rise.
        drawn.RunSeconds(40.3f);
        undrawn.RunSeconds(40.3f);
        Assert.False(undrawn.Scene.Drawn);

        var (w1, w2) = (drawn.World, undrawn.World);
        Assert.Equal(w1.Money.moneyScore, w2.Money.moneyScore);
        Assert.Equal(Levels(drawn), Levels(undrawn));
        Assert.Equal(w1.Drops.gameObject.ChildCount, w2.Drops.gameObject.ChildCount);
        Assert.Equal(Texts(drawn), Texts(undrawn));
        drawn.Quit();
        undrawn.Quit();
    }

    static List<int> Levels(GameHost host) => host.World.Spawn._dirts.Select(p => p._prefabLevel).ToList();

    static List<string> Texts(GameHost host) =>
        RecordingRenderer.Frame(host.Scene).Texts.Select(t => $"{t.Text} {t.TopLeft} {t.Size} {t.Color}").ToList();
}
