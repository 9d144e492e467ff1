/*
 * Checks how newly reached minerals are announced, driving the gallery directly instead of merging
 * pieces on the board. Each test reaches some levels, lets time run with a panel open or shut, and
 * reads the names, the title and the pictures shown. A single mineral uses the one large picture,
 * while several use the row of list pictures.
 */
using Pitwick.Progression;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Progression;

/// <summary>"New mineral!" waits until no panel shows, and minerals reached in a row share one panel.</summary>
public class NewMineralTests
{
    /// <summary>What the merge's gallery check does for a level reached.</summary>
    static void Reach(BoardFixture f, int level)
    {
        // ShowNewItem runs only when Reach reports the level as new, so the order of the two calls
        // matters.
        if (f.W.Gallery.Reach(level)) f.W.Gallery.ShowNewItem(level);
    }

    static bool Showing(GalleryUI g) => g.NewItemAppear.ActiveSelf;

    /// <summary>
    /// The list pictures are fixed slots switched on as needed, so the active ones are counted; a
    /// mineral shown alone uses none of them.
    /// </summary>
    static int ListedPictures(GalleryUI g) => g.NewDirtsOnPanel.Count(s => s.gameObject.ActiveSelf);

    [Theory]
    [InlineData(1, "Mud Ball")]
    [InlineData(3, "Mud Ball, Dense Soil, Cracked Stone")]
    public void Minerals_reached_while_a_panel_is_open_wait_for_it_to_close_then_show_together(int reached, string names)
    {
        using var f = new BoardFixture();
        var (e, g) = (f.W.Events, f.W.Gallery);
        e.OpenPanel(e.panelSettings);
        f.Host.RunSeconds(1.1f);
        for (int level = 1; level <= reached; level++)
        {
            Reach(f, level);
            f.Host.RunSeconds(0.5f);
        }
        Assert.False(Showing(g), "the new mineral showed over the settings");
        // The level is recorded at once; only the announcement waits for the panel to close.
        Assert.Equal(reached, g.MaxSeeLvlDirt);

        e.ClosePanel(e.panelSettings);
        // Half a second falls inside the closing slide. The further 0.6 makes 1.1 seconds, past
        // its end.
        f.Host.RunSeconds(0.5f);
        Assert.False(Showing(g), "the new mineral came while the settings slid out");
        f.Host.RunSeconds(0.6f);
        Assert.True(Showing(g));
        Assert.Equal(names, g.NewItemName.text);
        Assert.Equal(reached > 1, g.NewItemsTitle!.ActiveSelf);
        Assert.Equal(reached > 1 ? reached : 0, ListedPictures(g));
        Assert.Equal(reached == 1, g.NewDirtOnPanel.gameObject.ActiveSelf);
        // Level 0 is never reached here, so slot 0 holds level 1: with three reached, slot 2 shows
        // sprite 3.
        Assert.Same(f.W.Spawn._ListOfSpriteImages[reached], reached == 1 ? g.NewDirtOnPanel.sprite : g.NewDirtsOnPanel[reached - 1].sprite);
    }

    [Fact]
    public void Minerals_reached_while_the_panel_shows_join_it_and_it_comes_only_once()
    {
        using var f = new BoardFixture();
        var (e, g) = (f.W.Events, f.W.Gallery);
        Reach(f, 1);
        f.Host.Step();
        Assert.True(Showing(g));
        f.Host.RunSeconds(0.6f);
        Reach(f, 2);
        f.Host.RunSeconds(0.6f);
        Reach(f, 3);
        f.Host.Step();
        Assert.Equal("Mud Ball, Dense Soil, Cracked Stone", g.NewItemName.text);
        Assert.Equal(3, ListedPictures(g));
        Assert.Equal(e.targetTransform.Position, g.NewItemAppear.Position);

        e.ClosePanel(g.NewItemAppear);
        f.Host.RunSeconds(3f);
        Assert.False(Showing(g), "the panel came back after it was closed");
        // Closing the panel uses up its minerals, so nothing is left waiting to bring it back.
        Assert.Empty(g.NewMinerals.Waiting);

        // The next mineral starts a list of its own.
        Reach(f, 4);
        f.Host.Step();
        Assert.True(Showing(g));
        Assert.Equal("Smooth Stone", g.NewItemName.text);
        Assert.Equal(0, ListedPictures(g));
    }

    [Fact]
    public void More_minerals_than_the_panel_has_pictures_for_show_the_last_ones_and_name_all()
    {
        using var f = new BoardFixture();
        var (e, g) = (f.W.Events, f.W.Gallery);
        e.OpenPanel(e.panelGallery);
        f.Host.RunSeconds(1.1f);
        // Two more minerals than slots: the names list them all, while the pictures drop the two
        // lowest levels and the last slot holds the highest.
        int count = NewMineralsPanel.ListSlots + 2;
        for (int level = 1; level <= count; level++) Reach(f, level);
        e.ClosePanel(e.panelGallery);
        f.Host.RunSeconds(1.2f);
        Assert.True(Showing(g));
        Assert.Equal(count, g.NewItemName.text.Split(", ").Length);
        Assert.Equal(NewMineralsPanel.ListSlots, ListedPictures(g));
        Assert.Same(f.W.Spawn._ListOfSpriteImages[count], g.NewDirtsOnPanel[^1].sprite);
    }
}
