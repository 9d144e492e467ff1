/*
 * Draws whole frames into a recording renderer and counts the texts that lie over a piece or a
 * gallery picture, so the checks rest on what is drawn and not on the setting alone. The long test
 * is one path in which each step builds on the state before it: off, switched on in the settings,
 * a merge, the gallery, a restart, and off again. The short one writes an unusable value to the
 * store before the game starts and expects the numbers off and a warning.
 */
using Pitwick.Board;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.Services;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.SceneSetup;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Board;

/// <summary>Each piece and gallery cell shows its number when the player asks for it, and only then.</summary>
public class LevelNumbersTests
{
    static readonly Color NumberFill = new(255, 255, 255);

    /// <summary>The light number drawn over a picture, with as many dark copies around it as make its outline.</summary>
    static int NumbersOver(RecordingRenderer frame, RectF picture, string text)
    {
        // A text belongs to a picture when its top left corner lies inside it, which keeps the
        // numbers of neighbouring cells out of the count.
        bool Inside(RecordingRenderer.DrawnText t) => picture.Contains(t.TopLeft) && t.Text == text;
        int fills = frame.Texts.Count(t => Inside(t) && t.Color == NumberFill);
        int outline = frame.Texts.Count(t => Inside(t) && t.Color.R < 40 && t.Color.G < 40 && t.Color.B < 40);
        // The outline is demanded only where a light number was found. With none the method
        // returns 0, which is how the tests check that numbers are off.
        Assert.True(fills == 0 || outline >= 8, $"'{text}' is drawn without its outline");
        return fills;
    }

    static RectF PieceRect(MergePrefabController piece)
    {
        var look = piece.gameObject.GetComponent<SpriteRenderer>()!;
        // The size must be set on the sprite; a piece without one would throw here.
        return look.CanvasRect(look.size!.Value);
    }

    /// <summary>
    /// Looked up afresh at each use, so the same helper serves the settings panel before and after
    /// the restart.
    /// </summary>
    static Button Switch(Pitwick.Platform.SceneGraph.GameObject settings) => ButtonIn(settings.Find("LevelNumbersRow")!, "Switch");

    [Fact]
    public void The_setting_puts_each_level_on_its_piece_and_gallery_cell_and_outlives_a_restart()
    {
        using var f = new BoardFixture();
        var w = f.W;
        // Levels count from 0 and the numbers shown from 1, so these read 1, 5 and 13. All three
        // differ, and the last has two digits.
        var pieces = new[] { f.Place(28, level: 0), f.Place(29, level: 4), f.Place(30, level: 12) };
        f.Host.RunSeconds(0.5f);

        // Off at first: no numbers.
        var frame = RecordingRenderer.Frame(f.Host.Scene);
        Assert.All(pieces, p => Assert.Equal(0, NumbersOver(frame, PieceRect(p), LevelNumbers.TextOf(p._prefabLevel))));

        OpenSettings(f.Host);
        Assert.Equal("Off", Switch(w.Events.panelSettings).gameObject.GetComponentInChildren<Label>()!.text);
        Switch(w.Events.panelSettings).Click();
        Assert.Equal("On", Switch(w.Events.panelSettings).gameObject.GetComponentInChildren<Label>()!.text);
        w.Events.panelSettings.SetActive(false);
        frame = RecordingRenderer.Frame(f.Host.Scene);
        Assert.Equal(["1", "5", "13"], pieces.Select(p => LevelNumbers.TextOf(p._prefabLevel)));
        Assert.All(pieces, p => Assert.Equal(1, NumbersOver(frame, PieceRect(p), LevelNumbers.TextOf(p._prefabLevel))));

        // A merge changes the number with the level.
        var a = f.Place(27, level: 4);
        f.Host.PointerDown(a.gameObject.Position);
        f.Host.PointerMove(pieces[1].gameObject.Position);
        f.Host.PointerUp(pieces[1].gameObject.Position);
        f.Host.RunSeconds(0.5f);
        frame = RecordingRenderer.Frame(f.Host.Scene);
        Assert.Equal(1, NumbersOver(frame, PieceRect(pieces[1]), "6"));
        Assert.Equal(0, NumbersOver(frame, PieceRect(pieces[1]), "5"));

        // The gallery numbers every cell the same way.
        w.Events.OpenPanel(w.Events.panelGallery);
        f.Host.RunSeconds(1.5f);
        frame = RecordingRenderer.Frame(f.Host.Scene);
        var cells = w.Gallery.ListOfGalleryCells;
        // One cell for each level from 0 to 43, numbered 1 to 44.
        Assert.Equal(44, cells.Count);
        // The drawer keeps out of the grid: the first mineral still opens the first row at the left.
        Assert.Equal(cells.Min(c => c.Position.X), cells[0].Position.X, 3);
        Assert.Equal(cells.Max(c => c.Position.Y), cells[0].Position.Y, 3);
        for (int level = 0; level < cells.Count; level++)
        {
            // The picture is the cell's first child, and the number is looked for over that
            // picture, not over the whole cell.
            var picture = cells[level].GetChild(0);
            Assert.Equal(1, NumbersOver(frame, picture.GetComponent<Image>()!.CanvasRect(picture.Size), LevelNumbers.TextOf(level)));
        }
        w.Events.ClosePanel(w.Events.panelGallery);
        f.Host.RunSeconds(1.5f);

        // The fixture goes on with the restarted game. The local w still holds the world from
        // before, so the steps below go through f.W.
        f.Host = f.Host.Restart();
        // Read from the store on disk, where 1 stands for on, apart from what the running game
        // reports.
        Assert.Equal(1, ReadStore(f.Dir.Path).GetInt(DisplaySettings.LevelNumbersKey));
        Assert.True(f.Host.Scene.FindComponent<DisplaySettings>()!.LevelNumbers);
        // Set before the settings open, so the switch is also checked for its Russian word for
        // "On".
        f.W.Localization.CurrentLanguage = "ru_RU";
        OpenSettings(f.Host);
        Assert.Equal("Вкл.", Switch(f.W.Events.panelSettings).gameObject.GetComponentInChildren<Label>()!.text);

        // And off again.
        Switch(f.W.Events.panelSettings).Click();
        f.W.Events.panelSettings.SetActive(false);
        f.Host.RunSeconds(1.1f);
        frame = RecordingRenderer.Frame(f.Host.Scene);
        Assert.All(f.W.Spawn._dirts, p => Assert.Equal(0, NumbersOver(frame, PieceRect(p), LevelNumbers.TextOf(p._prefabLevel))));
        // The default of -1 tells a stored 0 from a missing key, which would otherwise pass for
        // off. There is no restart here, so the running game must have written it by now.
        Assert.Equal(0, ReadStore(f.Dir.Path).GetInt(DisplaySettings.LevelNumbersKey, -1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_value_other_than_0_or_1_leaves_the_numbers_off_with_a_warning(int stored)
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        // Must come before the start, as the game reads the setting from the store of this folder.
        WriteStore(dir.Path, p => p.SetInt(DisplaySettings.LevelNumbersKey, stored));
        var host = GameHost.Start(dir.Path);
        host.Step();
        Assert.False(host.Scene.FindComponent<DisplaySettings>()!.LevelNumbers);
        // The warning has to name the key, so that a reader of the log can tell which setting was
        // refused.
        Assert.True(host.Log.Contains(LogLevels.Warning, DisplaySettings.LevelNumbersKey));
        host.Quit();
    }
}
