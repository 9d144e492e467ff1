/*
 * Drives the mineral gallery through a headless game host: a grid of 44 cells, a counter, an
 * information panel per mineral and a table of names. Most tests start a game in a temporary
 * folder, take a step and read the cells through the small static helpers. Tests that need more
 * cells revealed write MaxSeeLvlDirt and restart, since the grid is built from the stored level.
 * Tests that need the panel go through Open, which first waits for the curtain. The name tests at
 * the end call GalleryUI statically and need no host.
 */
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Progression;

public class GalleryTests
{
    /// <summary>
    /// A cell's children are told apart by position: child 0 is the picture, child 1 the
    /// silhouette. Reordering them in the cell breaks these helpers.
    /// </summary>
    static Image Picture(GameObject cell) => cell.GetChild(0).GetComponent<Image>()!;
    static bool Revealed(GameObject cell) => cell.GetComponent<GalleryCellIndexator>()!.IsCanBeSee;
    /// <summary>
    /// Counts the handlers on the button, not presses made: 0 on a hidden cell, 1 once revealed,
    /// and one more for each further reveal.
    /// </summary>
    static int Presses(GameObject cell) => cell.GetComponent<Button>()!.onClick.Count;

    /// <summary>What a player sees of a cell: the picture drawn opaque and the hidden look gone, or the reverse.</summary>
    static void LooksRevealed(GameObject cell, bool revealed)
    {
        Assert.Equal(revealed, Revealed(cell));
        // A hidden picture stays in place with alpha 0 instead of being switched off, so the
        // colour is checked here and the active flag only for the silhouette.
        Assert.Equal(revealed ? (byte)255 : (byte)0, Picture(cell).color.A);
        Assert.Equal(!revealed, cell.GetChild(1).ActiveSelf);
        Assert.Equal(revealed ? 1 : 0, Presses(cell));
    }

    /// <summary>Panels do not open while the start-up curtain plays: lets it end (it gives up by itself within seconds).</summary>
    internal static void WaitForCurtain(GameHost host)
    {
        // The bound of 400 steps turns a curtain that never ends into a failed assertion instead
        // of a test that hangs.
        for (int i = 0; i < 400 && host.World.Events.IsLoading; i++) host.Step();
        Assert.False(host.World.Events.IsLoading, "the loading curtain did not end");
    }

    /// <summary>Opens the gallery and lets it slide in and its counter refresh.</summary>
    static GameObject Open(GameHost host)
    {
        WaitForCurtain(host);
        var panel = host.World.Gallery.GalleryContent!;
        host.World.Events.OpenPanel(panel);
        // The wait has to cover both the slide and one counter refresh, because callers read the
        // counter's text right after this returns.
        host.RunSeconds(1.1f);
        return panel;
    }

    [Fact]
    public void A_new_game_has_one_cell_per_mineral_with_only_dirt_revealed_and_counts_1_of_44()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;

        Assert.Equal(44, g.ListOfGalleryCells.Count);
        var sprites = host.World.Spawn._ListOfSpriteImages;
        for (int i = 0; i < 44; i++)
        {
            var cell = g.ListOfGalleryCells[i];
            Assert.Equal(i, cell.GetComponent<GalleryCellIndexator>()!.indexGal);
            Assert.Same(sprites[i], Picture(cell).sprite);
            Assert.Same(sprites[i], cell.GetChild(1).GetComponent<Image>()!.sprite); // the silhouette has the mineral's shape
            // A new game has 0 as its highest level seen, so cell 0 alone is revealed and the
            // counter below reads 0 + 1 = 1.
            LooksRevealed(cell, i == 0);
        }
        Open(host);
        Assert.Equal("1/44", g.textCountGall.text);
    }

    [Fact]
    public void The_counter_refreshes_only_while_the_gallery_shows()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;
        // Keeps whatever the counter shows before the change, so the check after 2.1 seconds
        // proves that nothing refreshed it while the gallery was shut.
        string before = g.textCountGall.text;
        g.MaxSeeLvlDirt = 6;
        host.RunSeconds(2.1f);
        Assert.Equal(before, g.textCountGall.text);

        Open(host);
        // Levels count from 0 and the counter from 1, so a highest level of 6 reads as 7.
        Assert.Equal("7/44", g.textCountGall.text);
    }

    [Fact]
    public void A_stored_game_rebuilds_the_grid_from_the_highest_level_seen()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Gallery.MaxSeeLvlDirt = 4;
        // Restart returns a new host with a new world, so the variable is replaced and the gallery
        // is looked up again. Objects held from the old host would show the old grid.
        host = host.Restart();
        host.Step();
        var cells = host.World.Gallery.ListOfGalleryCells;

        Assert.Equal(44, cells.Count);
        // The stored level is inclusive: level 4 reveals cells 0 to 4, which makes the 5 of the
        // counter below.
        for (int i = 0; i < 44; i++) LooksRevealed(cells[i], i <= 4);
        Open(host);
        Assert.Equal("5/44", host.World.Gallery.textCountGall.text);
    }

    [Fact]
    public void A_merge_two_levels_above_reveals_that_cell_and_counts_one_more_until_the_next_run()
    {
        using var f = new BoardFixture();
        WaitForCurtain(f.Host);
        // Both pieces are placed at level 1 directly, without a merge that would reach level 1.
        // The gallery therefore still stands at 0 when the merge makes a level 2.
        var a = f.Place(30, level: 1, value: 3f);
        var b = f.Place(29, level: 1, value: 3f);
        f.Settle();
        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();
        var g = f.W.Gallery;

        Assert.Equal(2, b._prefabLevel);
        // The highest level goes up by one for a new mineral, from 0 to 1, and does not jump to
        // the merged level 2. The revealed cell is the one of the level reached, so cell 2 opens
        // while cell 1 stays hidden.
        Assert.Equal(1, g.MaxSeeLvlDirt);
        LooksRevealed(g.ListOfGalleryCells[2], true);
        LooksRevealed(g.ListOfGalleryCells[1], false);
        Assert.True(g.NewItemAppear.ActiveSelf);
        Assert.Equal("Dense Soil", g.NewItemName.text);
        Assert.Same(f.W.Spawn._ListOfSpriteImages[2], g.NewDirtOnPanel.sprite);
        Open(f.Host);
        Assert.Equal("2/44", g.textCountGall.text);

        // The grid of the next run follows the counter, not the out-of-order cell.
        f.Host = f.Host.Restart();
        f.Host.Step();
        var cells = f.W.Gallery.ListOfGalleryCells;
        // The stored level is 1, so the rebuilt grid reveals cells 0 and 1 and hides cell 2 again.
        LooksRevealed(cells[1], true);
        LooksRevealed(cells[2], false);
    }

    /// <summary>
    /// The level is the cell's index from 0, while the name table counts from 1: level 24 is name
    /// number 25. The space at the end of "Vesuvian " belongs to the name and is compared exactly.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0, "Dirt")]
    [InlineData("en-US", 24, "Vesuvian ")]
    [InlineData("ru-RU", 0, "Грязь")]
    [InlineData("ru-RU", 13, "Аметистовая Жеода")]
    public void Pressing_a_revealed_cell_opens_the_mineral_panel_with_its_picture_and_name(string system, int level, string name)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: system);
        host.Step();
        // Makes the wanted cell the last revealed one. The restart is needed because writing the
        // level alone does not reveal a cell or give it a press handler.
        host.World.Gallery.MaxSeeLvlDirt = level;
        host = host.Restart();
        host.Step();
        var g = host.World.Gallery;
        Open(host);

        host.Tap(g.ListOfGalleryCells[level]);
        host.RunSeconds(1.1f);

        Assert.True(g.ItemInfoGall.ActiveInHierarchy);
        Assert.Equal(host.World.Events.targetTransform.Position, g.ItemInfoGall.Position);
        Assert.Same(host.World.Spawn._ListOfSpriteImages[level], g.ImageItemInfo.sprite);
        Assert.Equal(name, g.TextItemInfo.text);

        // Its own close button slides it away; the gallery stays open beneath.
        g.ItemInfoGall.Find("Close")!.GetComponent<Button>()!.Click();
        host.RunSeconds(1.1f);
        Assert.False(g.ItemInfoGall.ActiveSelf);
        Assert.True(g.GalleryContent!.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_language_other_than_english_or_russian_the_mineral_panel_shows_no_name()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;
        host.World.Localization.currentLanguage = "de_DE";
        // Puts in a text first, so the empty result proves that the name was cleared and not
        // merely never set.
        g.TextItemInfo.text = "old";

        g.ShowItemGalleryButt(0);

        Assert.Equal("", g.TextItemInfo.text);
        // The method is called without opening the gallery, so only the panel's own flag is
        // checked and not its place in an active hierarchy.
        Assert.True(g.ItemInfoGall.ActiveSelf);
    }

    [Fact]
    public void Pressing_a_hidden_cell_does_nothing()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;
        Open(host);
        string opening = host.World.Audio.panelAudio[0]!.Name;
        // The baseline is taken after the gallery has opened, as that may play the same clip. Only
        // a further play caused by the tap would change the count.
        int opened = host.Backend.HeadlessAudio.Played.Count(p => p.Clip == opening);

        host.Tap(g.ListOfGalleryCells[5]);
        host.RunSeconds(1.1f);

        Assert.False(g.ItemInfoGall.ActiveSelf);
        Assert.Equal(opened, host.Backend.HeadlessAudio.Played.Count(p => p.Clip == opening));
        Assert.True(g.GalleryContent!.ActiveInHierarchy);
    }

    [Fact]
    public void Revealing_a_revealed_cell_adds_a_second_press_that_opens_the_same_panel()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;
        var cell = g.ListOfGalleryCells[0];

        // Cell 0 is already revealed at the start. Revealing it again adds a handler without
        // replacing the first, so one tap runs both, and the panel must still end up open with the
        // right name.
        g.RevealCell(cell);
        Assert.Equal(2, Presses(cell));
        Open(host);
        host.Tap(cell);
        host.RunSeconds(1.1f);
        Assert.True(g.ItemInfoGall.ActiveInHierarchy);
        Assert.Equal("Dirt", g.TextItemInfo.text);
    }

    /// <summary>
    /// Levels are held to 0..43, the indexes of 44 cells: -3 becomes 0 and 99 becomes 43, so the
    /// counters read 1/44 and 44/44.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, 43)]
    public void A_stored_level_outside_the_gallery_is_logged_and_kept_within_it(int stored, int shown)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Gallery.MaxSeeLvlDirt = stored;
        // The expected error is handed to Restart because the stored level is read, and the line
        // logged, while the new host starts.
        host = host.Restart(expectErrors: [$"_MaxSeeLvlDirt = {stored} lies outside"]);
        host.Step();
        var g = host.World.Gallery;

        // The record's reader holds the stored level to the gallery's range and names it.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains("_MaxSeeLvlDirt", StringComparison.Ordinal));
        Assert.Equal(shown, g.MaxSeeLvlDirt);
        for (int i = 0; i < 44; i++) Assert.Equal(i <= shown, Revealed(g.ListOfGalleryCells[i]));
        Open(host);
        Assert.Equal($"{shown + 1}/44", g.textCountGall.text);
    }

    [Fact]
    public void The_grid_can_be_rebuilt_after_its_cells_are_cleared()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var g = host.World.Gallery;
        // ToList takes a copy, so the loop does not walk the child collection while Destroy may be
        // changing it.
        foreach (var c in g.ContentTransform.Children.ToList()) host.Scene.Destroy(c);
        // Scene children and list are both emptied, so the two counts of 44 below come from the
        // rebuild alone.
        g.ListOfGalleryCells.Clear();
        g.MaxSeeLvlDirt = 3;

        g.GridGalleryMethod();
        // The step lets the destroyed cells leave the scene before the children are counted;
        // otherwise old and new cells could be counted together.
        host.Step();

        Assert.Equal(44, g.ContentTransform.ChildCount);
        Assert.Equal(44, g.ListOfGalleryCells.Count);
        Assert.Equal(4, g.ListOfGalleryCells.Count(Revealed));
    }

    [Theory]
    [InlineData(1, "Dirt", "Грязь")]
    [InlineData(10, "Red-Hot obsidian", "Раскаленный Обсидиан")]
    [InlineData(13, "Spherocobaltite", "Кобальтокальцит")]
    [InlineData(25, "Vesuvian ", "Везувиан")]
    [InlineData(35, "Malachite with Azurite", "Малахит с Азуритом")]
    [InlineData(44, "Tourmaline", "Чистый Турмалин")]
    public void NamesOfDirts_gives_the_name_of_a_number_in_each_language(int number, string english, string russian)
    {
        Assert.Equal(english, GalleryUI.NameOf(number, LocalizationManager.English));
        Assert.Equal(russian, GalleryUI.NameOf(number, LocalizationManager.Russian));
    }

    /// <summary>
    /// 0 and 45 lie just outside the numbers 1 to 44; the other two cases use a valid number with a
    /// language that has no names. In each, the third argument comes back as it was given.
    /// </summary>
    [Theory]
    [InlineData(0, "en_US")]
    [InlineData(45, "ru_RU")]
    [InlineData(1, "de_DE")]
    [InlineData(1, null)]
    public void NamesOfDirts_leaves_the_name_unchanged_outside_the_table_or_the_two_languages(int number, string? language)
    {
        Assert.Equal("as before", GalleryUI.NameOf(number, language, "as before"));
    }

    [Fact]
    public void Every_mineral_has_a_distinct_name_in_both_languages()
    {
        Assert.Equal(44, GalleryUI.NameCount);
        foreach (var language in new[] { LocalizationManager.English, LocalizationManager.Russian })
        {
            // The fallback is an empty text, so a number without a name fails the check for blank
            // names below.
            var names = Enumerable.Range(1, 44).Select(n => GalleryUI.NameOf(n, language, "")).ToList();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            Assert.Equal(44, names.Distinct(StringComparer.Ordinal).Count());
        }
    }
}
