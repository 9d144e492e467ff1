using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

// The names of the 44 pieces, and revealing a gallery cell.
public sealed partial class GalleryUI
{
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
}
