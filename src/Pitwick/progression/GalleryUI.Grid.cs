using System.Collections;
using System.Globalization;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

// The grid of cells, built once per run from the highest level seen, and the discovered counter.
public sealed partial class GalleryUI
{
    // Colour of a hidden cell's picture: (255, 255, 225, 0) on the 0..1 scale saturates to transparent white.
    static readonly Color s_hidden = new(255, 255, 255, 0);

    /// <summary>The gallery content: the first child of this component's object.</summary>
    public GameObject? GalleryContent => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>Levels in the gallery: one per piece picture.</summary>
    public int LevelCount => _spawnManager is null ? 0 : _spawnManager._ListOfSpriteImages.Count;

    protected override void Start()
    {
        GridGalleryMethod();
        StartCoroutine(wait1sec());
    }

    /// <summary>One cell per level; the levels up to <see cref="MaxSeeLvlDirt"/> revealed, the others hidden.</summary>
    public void GridGalleryMethod()
    {
        // A scene without the gallery panel has nothing to fill.
        if (prefabCellGall is null || ContentTransform is null || _spawnManager is null) return;
        var sprites = _spawnManager._ListOfSpriteImages;
        KeepSeenLevelInRange(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            var cell = Scene.Instantiate(prefabCellGall, ContentTransform, ContentTransform.Position);
            var indexator = cell.GetComponent<GalleryCellIndexator>() ?? cell.AddComponent<GalleryCellIndexator>();
            indexator.indexGal = i;
            ShowPicture(cell, sprites[i]);
            ListOfGalleryCells.Add(cell);
            if (i <= MaxSeeLvlDirt) RevealCell(cell);
        }
    }

    /// <summary>At once and then every second, while the gallery shows: levels found out of all levels.</summary>
    public IEnumerator wait1sec()
    {
        while (true)
        {
            if (GalleryContent is { ActiveInHierarchy: true } && textCountGall is not null)
                textCountGall.text = string.Create(CultureInfo.InvariantCulture, $"{MaxSeeLvlDirt + 1}/{LevelCount}");
            yield return Wait(1f);
        }
    }

    // The picture holds its level's sprite from the start and only its tint changes; the hidden look
    // beneath it (the second child) takes the same sprite, so the shape shows before the mineral does.
    static void ShowPicture(GameObject cell, Sprite sprite)
    {
        if (cell.ChildCount == 0) return;
        if (cell.GetChild(0).GetComponent<Image>() is { } picture)
        {
            picture.color = s_hidden;
            picture.sprite = sprite;
        }
        if (cell.ChildCount > 1 && cell.GetChild(1).GetComponent<Image>() is { } silhouette) silhouette.sprite = sprite;
    }

    // A stored level outside the sprite list would show a counter such as "51/44" or no revealed cell at all.
    void KeepSeenLevelInRange(int levels)
    {
        int max = Math.Max(0, levels - 1);
        if (MaxSeeLvlDirt >= 0 && MaxSeeLvlDirt <= max) return;
        int kept = Math.Clamp(MaxSeeLvlDirt, 0, max);
        Scene.Log.Error($"the highest gallery level {MaxSeeLvlDirt} lies outside 0..{max}; the gallery shows {kept}");
        MaxSeeLvlDirt = kept;
    }
}
