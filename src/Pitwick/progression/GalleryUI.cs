using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

/// <summary>The collection of every piece level, revealed as the player reaches them.</summary>
public sealed partial class GalleryUI : Component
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

    internal SpawnManager _spawnManager = null!;
    internal TimeEvents _timeEvents = null!;
    internal LocalizationManager _locMan = null!;
}
