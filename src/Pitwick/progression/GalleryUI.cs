using System.Collections;
using System.Globalization;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>The collection of every piece level, revealed as the player reaches them.</summary>
public sealed class GalleryUI : Component
{
    /// <summary>The highest revealed level, from 0 (level 0 is always revealed); stored.</summary>
    public int MaxSeeLvlDirt;
    /// <summary>The cells, entry i for level i.</summary>
    public List<GameObject> ListOfGalleryCells = new();
    /// <summary>The cell template; its first child holds the picture.</summary>
    public Template prefabCellGall = null!;
    /// <summary>The grid that holds the cells.</summary>
    public GameObject ContentTransform = null!;
    /// <summary>Discovered levels out of all levels.</summary>
    public Label textCountGall = null!;
    /// <summary>The information panel.</summary>
    public GameObject ItemInfoGall = null!;
    /// <summary>Picture in the information panel.</summary>
    public Image ImageItemInfo = null!;
    /// <summary>Name in the information panel.</summary>
    public Label TextItemInfo = null!;
    /// <summary>The new-item panel.</summary>
    public GameObject NewItemAppear = null!;
    /// <summary>Picture in the new-item panel.</summary>
    public Image NewDirtOnPanel = null!;
    /// <summary>Name in the new-item panel.</summary>
    public Label NewItemName = null!;
    /// <summary>Set while the new-item panel is being started.</summary>
    public bool ShowNewItemPanel;
    /// <summary>Held for the scene; nothing reads it.</summary>
    public GameObject? ItemAppearPanel;
    /// <summary>The new-item panel's glow behind its one big picture.</summary>
    public GameObject? NewItemGlow;
    /// <summary>The new-item panel's titles for one mineral and for several.</summary>
    public GameObject? NewItemTitle, NewItemsTitle;
    /// <summary>The small pictures the new-item panel lists several minerals with.</summary>
    public List<Image> NewDirtsOnPanel = new();

    internal SpawnManager _spawnManager = null!;
    internal TimeEvents _timeEvents = null!;
    internal LocalizationManager _locMan = null!;

    readonly NewMineralsPanel _newMinerals;

    public GalleryUI() => _newMinerals = new NewMineralsPanel(this);

    /// <summary>The owner of the new-item panel: what waits and what it lists.</summary>
    public NewMineralsPanel NewMinerals => _newMinerals;

    // Colour of a hidden cell's picture: (255, 255, 225, 0) on the 0..1 scale saturates to transparent white.
    static readonly Color s_hidden = new(255, 255, 255, 0);

    static readonly string[] s_english =
    {
        "Dirt", "Mud Ball", "Dense Soil", "Cracked Stone", "Smooth Stone", "Dense Stone", "Slate", "Titanium",
        "Titanium in Obsidian", "Red-Hot obsidian", "Chalk", "Blue Quartz", "Spherocobaltite", "Amethyst",
        "Fluorite Cube", "Fluorite Triangle", "Red-Purple Beryl", "Pyrargyrite", "Garnet", "Rhodochrosite",
        "Dravit", "Limonite", "Yellow Apatite", "Ettringite", "Vesuvian ", "Peridot", "Emerald", "Torbernite",
        "Green Fluorite", "Blue Apatite", "Aquamarine", "Blue Halite", "Lapis Lazuli", "Skorodon",
        "Malachite with Azurite", "Nebula Black Opal", "Black Opal", "Rainbow Quartz", "Neptunite",
        "Burmese Tourmaline", "Spinel Mogok", "Fire Opal", "Rauchtopaz", "Tourmaline",
    };

    static readonly string[] s_russian =
    {
        "Грязь", "Грязевой Ком", "Плотная Земля", "Хрупкий Камень", "Гладкий Камень", "Плотный Камень", "Сланец", "Титан",
        "Титан в Обсидиане", "Раскаленный Обсидиан", "Мел", "Голубой Кварц", "Кобальтокальцит", "Аметистовая Жеода",
        "Флюорит Куб", "Флюорит Треугольники", "Красно-Пурпурный Берилл", "Пираргирит", "Гранат", "Родохрозит",
        "Дравит", "Лимонит", "Желтый Апатит", "Эттрингит", "Везувиан", "Перидот", "Изумруд", "Торбернит",
        "Зеленый Флюорит", "Голубой Апатит", "Аквамарин", "Синий Галит", "Ляпис Лазурит", "Скородон",
        "Малахит с Азуритом", "Туманный Черный Опал", "Черный Опал", "Радужный Кварц", "Нептунит",
        "Бирманский Турмалин", "Шпинель Могок", "Огненный Опал", "Раухтопаз", "Чистый Турмалин",
    };

    // The grid of cells, built once per run from the highest level seen, and the discovered counter.

    /// <summary>The gallery content: the first child of this component's object.</summary>
    public GameObject? GalleryContent => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>Levels in the gallery: one per piece picture.</summary>
    public int LevelCount => _spawnManager is null ? 0 : _spawnManager._ListOfSpriteImages.Count;

    protected override void Start()
    {
        GridGalleryMethod();
        StartCoroutine(wait1sec());
    }

    /// <summary>New minerals that waited for the panels to close come out now.</summary>
    protected override void Update() => _newMinerals.Offer();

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

    // The names of the 44 pieces, and revealing a gallery cell.

    public static int NameCount => s_english.Length;

    /// <summary>
    /// The name of piece <paramref name="number"/> (level + 1) in the current language; for another
    /// language or a number outside 1..44, <paramref name="EnglishName"/> comes back unchanged.
    /// </summary>
    public string NamesOfDirts(int number, string EnglishName) => NameOf(number, _locMan?.CurrentLanguage, EnglishName);

    public static string NameOf(int number, string? language, string fallback = "")
    {
        if (number < 1 || number > s_english.Length) return fallback;
        return language switch
        {
            "en_US" => s_english[number - 1],
            "ru_RU" => s_russian[number - 1],
            _ => fallback,
        };
    }

    // Colour of a revealed cell's picture: (255, 255, 225, 100) on the 0..1 scale saturates to opaque white.
    static readonly Color s_revealed = Color.White;

    /// <summary>Shows a cell's picture and lets a press of it open the information panel.</summary>
    internal void RevealCell(GameObject cell)
    {
        if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Image>() is { } picture) picture.color = s_revealed;
        // The hidden look (silhouette and question mark) would show at the picture's soft edges.
        if (cell.ChildCount > 1) cell.GetChild(1).SetActive(false);
        var indexator = cell.GetComponent<GalleryCellIndexator>();
        if (indexator is null) return;
        int index = indexator.indexGal;
        cell.GetComponent<Button>()?.onClick.AddListener(() => ShowItemGalleryButt(index));
        indexator.IsCanBeSee = true;
    }

    /// <summary>Opens the information panel of a level: its picture and its name.</summary>
    public void ShowItemGalleryButt(int index)
    {
        _timeEvents.OpenCellGallery(ItemInfoGall);
        var sprites = _spawnManager._ListOfSpriteImages;
        if (index >= 0 && index < sprites.Count) ImageItemInfo.sprite = sprites[index];
        TextItemInfo.text = NamesOfDirts(index + 1, "");
    }

    /// <summary>
    /// Counts a level as seen and reveals its cell; false when it was seen before. Levels are reached one
    /// after another, so each new one raises the highest seen level by one.
    /// </summary>
    public bool Reach(int level)
    {
        if (MaxSeeLvlDirt >= level) return false;
        // The cells exist only once the gallery is built; the level counts as seen either way.
        if (level >= 0 && level < ListOfGalleryCells.Count && ListOfGalleryCells[level] is { Exists: true } cell) RevealCell(cell);
        MaxSeeLvlDirt += 1;
        StatsUI.In(Scene)?.Reach(MaxSeeLvlDirt);
        return true;
    }

    /// <summary>
    /// Slides in the new-item panel with the picture and name of a level just reached, once no panel
    /// is in the way; levels reached meanwhile join the same panel.
    /// </summary>
    public void ShowNewItem(int level) => _newMinerals.Add(level);
}
