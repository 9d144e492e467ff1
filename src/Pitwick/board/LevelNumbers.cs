using System.Globalization;
using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Board;

/// <summary>
/// Writes each mineral's number (its gallery number, level + 1) in the lower right corner of its
/// picture, light with a dark outline, so pairs can be found without telling colours apart. One
/// drawer serves all the board's pieces, another the gallery's cells; both draw only while the
/// player's setting is on.
/// </summary>
public sealed class LevelNumbers : Visual
{
    /// <summary>The number's height as a share of the picture's.</summary>
    public const float RelativeSize = 0.4f;

    static readonly Color Fill = new(255, 255, 255);
    static readonly Color Outline = new(16, 10, 6);
    // Made once: drawing must not make garbage every frame.
    static readonly string[] s_numbers = Enumerable.Range(1, 64).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public DisplaySettings Settings = null!;
    /// <summary>The board's pieces; each shows its own level.</summary>
    public List<MergePrefabController>? Pieces;
    /// <summary>The gallery's cells, index = level; the number goes on each cell's picture (its first child).</summary>
    public List<GameObject>? GalleryCells;

    /// <summary>The text a level shows.</summary>
    public static string TextOf(int level) => level >= 0 && level < s_numbers.Length ? s_numbers[level] : (level + 1).ToString(CultureInfo.InvariantCulture);

    protected override void Draw(IRenderer r)
    {
        if (!Settings.LevelNumbers) return;
        if (Pieces is not null)
        {
            // A carried piece hangs above the others: the numbers under it stay hidden, its own is drawn last.
            RectF carried = default;
            MergePrefabController? held = null;
            foreach (var piece in Pieces)
                if (piece._isOnMouse && Picture(piece) is { } rect) { held = piece; carried = rect; }
            foreach (var piece in Pieces)
            {
                if (piece == held || Picture(piece) is not { } rect) continue;
                if (held is not null && Overlap(rect, carried)) continue;
                Number(r, rect, piece._prefabLevel);
            }
            if (held is not null) Number(r, carried, held._prefabLevel);
        }
        if (GalleryCells is not null)
        {
            for (int level = 0; level < GalleryCells.Count; level++)
            {
                var cell = GalleryCells[level];
                if (cell is null || !cell.Exists || !cell.ActiveInHierarchy || cell.ChildCount == 0) continue;
                var picture = cell.GetChild(0);
                if (picture.GetComponent<Visual>() is { } look) Number(r, look.CanvasRect(picture.Size), level);
            }
        }
    }

    static RectF? Picture(MergePrefabController piece)
    {
        if (!piece.Exists || !piece.gameObject.ActiveInHierarchy) return null;
        if (piece.gameObject.GetComponent<SpriteRenderer>() is not { } look || look.sprite is null) return null;
        return look.CanvasRect(look.size ?? look.sprite.WorldSize);
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    static void Number(IRenderer r, RectF picture, int level)
    {
        float size = picture.Height * RelativeSize;
        if (size < 6f) return;
        string text = TextOf(level);
        var m = r.MeasureText(text, size);
        var at = new Vector2(picture.Right - m.X - size * 0.1f, picture.Bottom - m.Y);
        float o = MathF.Max(1.5f, size * 0.08f);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) r.DrawText(text, at + new Vector2(dx * o, dy * o), size, Outline);
        }

        r.DrawText(text, at, size, Fill);
    }
}
