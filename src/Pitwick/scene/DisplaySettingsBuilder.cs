using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.SceneSetup;

/// <summary>
/// The player's display choices: the component that keeps them, the level numbers over the board's
/// pieces and the gallery's cells, and two rows of the settings panel that switch them.
/// </summary>
public static class DisplaySettingsBuilder
{
    /// <summary>Panel height (local y) at which the rows are let in, between the language buttons and the cloud line.</summary>
    public const float RowsAt = -300f;

    static readonly Color Caption = new(255, 244, 220);

    public static DisplaySettings Build(Scene scene, GameWorld world, GameObject settingsPanel, EscapeCloser escape, Art.GameArt art)
    {
        var systems = world.Spawn.gameObject.Parent ?? world.Spawn.gameObject;
        var settings = scene.CreateObject("DisplaySettings", systems).AddComponent<DisplaySettings>();
        settings.Load();

        var onBoard = scene.CreateObject("LevelNumbers", world.Board.gameObject).AddComponent<LevelNumbers>();
        onBoard.Settings = settings;
        onBoard.Pieces = world.Spawn._dirts;
        // Over the pieces, under their floating money numbers.
        onBoard.SortingOrder = 1;

        // Beside the cells' grid, not in it: the grid lays out every child it holds.
        var inGallery = scene.CreateObject("LevelNumbers", world.Events.panelGallery).AddComponent<LevelNumbers>();
        inGallery.Settings = settings;
        inGallery.GalleryCells = world.Gallery.ListOfGalleryCells;
        // Over the cells' pictures and hidden marks, under the mineral panel.
        inGallery.SortingOrder = 56;

        int order = settingsPanel.GetComponent<Visual>()?.SortingOrder + 2 ?? 52;
        var numbers = Row(scene, settingsPanel, "LevelNumbersRow", RowsAt + 75f, "settings.level_numbers", "Level numbers", art.ButtonBlue, order, settings.ToggleLevelNumbers);
        var format = Row(scene, settingsPanel, "NumberFormatRow", RowsAt - 75f, "settings.number_format", "Number format", art.ButtonBlue, order, settings.ToggleNotation);
        bool built = false;
        void Show()
        {
            numbers.key = settings.LevelNumbers ? "settings.on" : "settings.off";
            format.key = settings.Notation == NumberNotation.Scientific ? "settings.format_scientific" : "settings.format_suffixes";
            // At the build the labels' own first step shows the keys' texts, once the language is read.
            if (!built) return;
            if (numbers.Exists) numbers.UpdateText();
            if (format.Exists) format.UpdateText();
        }
        settings.Changed += Show;
        Show();
        built = true;
        return settings;
    }

    /// <summary>A caption on the left and, on the right, a button that shows the choice and switches it.</summary>
    static LocalizedText Row(Scene scene, GameObject panel, string name, float y, string captionKey, string caption, Sprite sprite, int order, Action toggle)
    {
        var row = scene.CreateObject(name, panel);
        row.LocalPosition = new Vector3(0f, y, 0f);
        var label = scene.CreateObject("Caption", row);
        label.LocalPosition = new Vector3(-200f, 0f, 0f);
        label.Size = new Vector2(440f, 90f);
        var text = label.AddComponent<Label>();
        text.text = caption;
        text.fontSize = 44f;
        text.color = Caption;
        text.alignment = TextAlign.Left;
        text.SortingOrder = order;
        SceneKit.Localize(text, captionKey);

        var button = SceneKit.MakeButton(scene, row, "Switch", new Vector2(225f, 0f), new Vector2(370f, 100f), "", sprite, toggle, order + 1);
        return SceneKit.Localize(button.gameObject.GetComponentInChildren<Label>()!, "settings.off");
    }
}
