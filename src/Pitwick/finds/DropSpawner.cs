using Pitwick.Economy;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>Launches every find as a picture the player taps to collect.</summary>
public sealed partial class DropSpawner : Component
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
}
