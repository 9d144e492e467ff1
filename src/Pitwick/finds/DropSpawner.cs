using System.Collections;
using System.Numerics;
using Pitwick.Economy;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>Launches every find as a picture the player taps to collect.</summary>
public sealed class DropSpawner : Component
{
    /// <summary>A tappable picture: image, size and button.</summary>
    public Template FlyingItemPrefab = null!;
    /// <summary>Ease of the vertical drift; set by the scene.</summary>
    public Ease animEase;
    /// <summary>Fossil and bar counters.</summary>
    public MoneyScore _moneyScore = null!;
    /// <summary>Chest counters.</summary>
    public ChestUI _chestUI = null!;
    /// <summary>One picture per item: fossil, copper, iron, silver, gold bar, wooden, iron, gold chest.</summary>
    public Sprite[] SpritesDrop = new Sprite[8];
    public audioManager _audio = null!;

    /// <summary>Item indices of the finds.</summary>
    public const int Fossil = 0, CopperBar = 1, IronBar = 2, SilverBar = 3, GoldBar = 4, WoodenChest = 5, IronChest = 6, GoldChest = 7;

    /// <summary>Width and height of each item's picture in canvas units, by item index.</summary>
    public static readonly IReadOnlyList<Vector2> ItemSizes = new[]
    {
        new Vector2(73.333336f, 88f),
        new Vector2(83f, 55f),
        new Vector2(91f, 49f),
        new Vector2(91f, 49f),
        new Vector2(98f, 54f),
        new Vector2(202f, 150f),
        new Vector2(202f, 150f),
        new Vector2(202f, 150f),
    };

    /// <summary>World height a collected item flies up to, well above the top of the screen.</summary>
    public const float FlyAwayY = 20f;
    const float TravelSeconds = 2f;

    // Found items: they pop out of the dig site, wait for a tap, and fly off the top once collected.

    /// <summary>Creates one item for a find and sends it to a random spot near the dig site.</summary>
    public void SpawnItem(int index)
    {
        if (index < 0 || index >= ItemSizes.Count)
        {
            Scene.Log.Error($"a find with the item index {index} does not exist; nothing pops out");
            return;
        }
        _audio.PlayAudioDrop();
        var item = Scene.Instantiate(FlyingItemPrefab, gameObject, gameObject.Position);
        int a = Scene.Random.Range(-12, 14);
        int b = Scene.Random.Range(8, 14);
        item.TweenMoveY(b / 10f, TravelSeconds).SetEase(animEase);
        item.TweenMoveX(a / -10f, TravelSeconds);

        if (item.GetComponent<Image>() is { } image) image.sprite = index < SpritesDrop.Length ? SpritesDrop[index] : null;
        item.Size = ItemSizes[index];
        if (item.GetComponent<Button>() is not { } button)
        {
            Scene.Log.Error($"the found-item template '{FlyingItemPrefab.Name}' has no button; the find cannot be collected");
            return;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => ItemButt(index, item));
    }

    /// <summary>A tap on an item: credits the find and sends the item off the top of the screen.</summary>
    public void ItemButt(int Index, GameObject item)
    {
        if (item is null || item.IsDestroying) return;
        // Only the first tap counts: the item stays tappable while it flies away.
        item.GetComponent<Button>()?.onClick.RemoveAllListeners();
        if (Index >= 0 && Index < ItemSizes.Count) Progression.StatsUI.In(Scene)?.CountFind();
        switch (Index)
        {
            case Fossil: _moneyScore.fossilsScore += 1; break;
            case CopperBar: _moneyScore.CooperCount += 1; _moneyScore.IsGettingBar = true; break;
            case IronBar: _moneyScore.IronCount += 1; _moneyScore.IsGettingBar = true; break;
            case SilverBar: _moneyScore.SilverCount += 1; _moneyScore.IsGettingBar = true; break;
            case GoldBar: _moneyScore.GoldenCount += 1; _moneyScore.IsGettingBar = true; break;
            case WoodenChest: _chestUI.WoodChestCount += 1; break;
            case IronChest: _chestUI.IronChestCount += 1; break;
            case GoldChest: _chestUI.GoldChestCount += 1; break;
            default: Scene.Log.Error($"a tapped item has the unknown index {Index}; nothing is credited"); break;
        }
        item.TweenMoveY(FlyAwayY, TravelSeconds);
        StartCoroutine(DestroyAfter2sec(item));
    }

    /// <summary>The item found longest ago that is still waiting to be collected and <paramref name="canTap"/> allows; null when none.</summary>
    public GameObject? OldestUncollected(Func<GameObject, bool> canTap)
    {
        // Items hang under the dig site in the order they were found; a collected one has lost its click.
        foreach (var item in gameObject.Children)
            if (!item.IsDestroying && item.GetComponent<Button>() is { onClick.Count: > 0 } && canTap(item)) return item;
        return null;
    }

    /// <summary>Removes a collected item once it is off the screen.</summary>
    public IEnumerator DestroyAfter2sec(GameObject item)
    {
        yield return Wait(2f);
        Destroy(item);
    }
}
