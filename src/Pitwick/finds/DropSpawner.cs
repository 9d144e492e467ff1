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

    /// <summary>World height a collected item flies up to when its counter has no place on the screen.</summary>
    public const float FlyAwayY = 20f;
    const float TravelSeconds = 2f;
    /// <summary>A collected item reaches its counter in this time.</summary>
    public const float ToCounterSeconds = 0.8f;

    /// <summary>The miners' boxes a find must keep clear of (canvas units from the centre, y up); set by the scene.</summary>
    internal Func<IReadOnlyList<FindSpots.Box>>? MinerBoxes;
    /// <summary>Where the counter of an item index is shown; a collected find flies there.</summary>
    internal Func<int, GameObject?>? CounterOf;
    /// <summary>The "+1" shown over a collected find.</summary>
    internal Color PlusColor = new(255, 244, 200);

    // Finds lying on the ground, not yet collected, with their kind and their slot in the pile (which keeps their resting boxes).
    readonly Dictionary<GameObject, (int Index, int Slot)> _lying = new();
    readonly FindPile _pile = new();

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
        // The roll names a spot; the find rests at the nearest open one, clear of the miners and the other finds.
        var wanted = new Vector2(a / -10f, b / 10f) * Scene.CanvasUnitsPerWorldUnit;
        var spot = _pile.Choose(wanted, ItemSizes[index], FindSpots.Ground, MinerBoxes?.Invoke() ?? []);
        _lying[item] = (index, _pile.Add(FindSpots.Box.Around(spot, ItemSizes[index])));
        item.TweenMoveY(spot.Y / Scene.CanvasUnitsPerWorldUnit, TravelSeconds).SetEase(animEase);
        item.TweenMoveX(spot.X / Scene.CanvasUnitsPerWorldUnit, TravelSeconds);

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

    /// <summary>A tap on an item: credits the find and sends it, with a "+1", to its counter.</summary>
    public void ItemButt(int Index, GameObject item)
    {
        if (item is null || item.IsDestroying) return;
        // Only the first tap counts: the item stays tappable while it flies away.
        item.GetComponent<Button>()?.onClick.RemoveAllListeners();
        TakeOffPile(item);
        if (Index >= 0 && Index < ItemSizes.Count) Progression.StatsUI.In(Scene)?.CountFind();
        Credit(Index);
        _moneyScore.ShowMoney();
        item.KillTweens();
        var counter = Index is >= 0 and < 8 ? CounterOf?.Invoke(Index) : null;
        if (counter is not null && counter.Exists && counter.ActiveInHierarchy)
        {
            item.TweenMove(counter.Position with { Z = item.Position.Z }, ToCounterSeconds).SetEase(Ease.InCubic);
            item.TweenScale(0.45f, ToCounterSeconds);
        }
        else
        {
            item.TweenMoveY(FlyAwayY, TravelSeconds);
        }

        PlusOne(item);
        StartCoroutine(DestroyAfter2sec(item));
    }

    void Credit(int index)
    {
        switch (index)
        {
            case Fossil: _moneyScore.fossilsScore += 1; break;
            case CopperBar: _moneyScore.CooperCount += 1; _moneyScore.IsGettingBar = true; break;
            case IronBar: _moneyScore.IronCount += 1; _moneyScore.IsGettingBar = true; break;
            case SilverBar: _moneyScore.SilverCount += 1; _moneyScore.IsGettingBar = true; break;
            case GoldBar: _moneyScore.GoldenCount += 1; _moneyScore.IsGettingBar = true; break;
            case WoodenChest: _chestUI.WoodChestCount += 1; break;
            case IronChest: _chestUI.IronChestCount += 1; break;
            case GoldChest: _chestUI.GoldChestCount += 1; break;
            default: Scene.Log.Error($"a tapped item has the unknown index {index}; nothing is credited"); break;
        }
    }

    // A "+1" rides above the picture on its way and fades as it arrives.
    void PlusOne(GameObject item)
    {
        var go = Scene.CreateObject("PlusOne", item);
        go.LocalPosition = new Vector3(0f, item.Size.Y / 2f + 34f, 0f);
        go.Size = new Vector2(140f, 70f);
        var label = go.AddComponent<Label>();
        label.text = "+1";
        label.fontSize = 56f;
        label.color = PlusColor;
        label.SortingOrder = (item.GetComponent<Image>()?.SortingOrder ?? 0) + 1;
        go.TweenValue(1f, 0f, ToCounterSeconds + 0.4f, alpha => label.color = PlusColor.WithAlpha(alpha));
    }

    /// <summary>The game quits: every find still on the ground is credited, so the quit save keeps it.</summary>
    public void CreditLying()
    {
        if (_lying.Count == 0) return;
        int count = 0;
        foreach (var (item, (index, _)) in _lying.ToArray())
        {
            TakeOffPile(item);
            item.GetComponent<Button>()?.onClick.RemoveAllListeners();
            Credit(index);
            count++;
        }
        Scene.Log.Info($"{count} finds left on the ground are credited at quit");
    }

    void TakeOffPile(GameObject item)
    {
        if (_lying.Remove(item, out var lying)) _pile.Remove(lying.Slot);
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
