using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Board;

/// <summary>The board's touch handling: pick a piece up, drag it, drop it. Lives on the object all pieces hang under.</summary>
public sealed partial class DirtBase : Component
{
    /// <summary>The camera that turns touch positions into world points.</summary>
    public GameObject _cam = null!;

    // Every piece copies these from here.
    public SpawnManager _manager = null!;
    public TimeEvents _timeEvents = null!;
    public GalleryUI _galleryUI = null!;
    public QuestUI _questUi = null!;
    public UpgradeUI _upg = null!;
    public audioManager _audioManager = null!;
    public MoneyScore _moneyScore = null!;

    /// <summary>What the last pick ray hit.</summary>
    internal GameObject? _hit2dA;
    /// <summary>What the last drop ray hit.</summary>
    internal GameObject? _hit2d;
    /// <summary>The hit layers both rays test (free cells and resting pieces); set by the scene.</summary>
    internal int _layer;
    /// <summary>Hit-layer mask; set by the scene, nothing reads it.</summary>
    internal int _layerDirt;
    /// <summary>Nothing reads it.</summary>
    public Vector3 _currentPrefabPosition;
    /// <summary>Where the object the drop ray hit stands.</summary>
    public Vector3 _newPrefabPosition;
    /// <summary>The object the drop ray hit.</summary>
    public GameObject? _currentRaycastObject;
    /// <summary>The piece being dragged, or none.</summary>
    internal MergePrefabController? currentTargetMC;
    /// <summary>The object of the piece being dragged, or none.</summary>
    internal GameObject? currentTarget;
}
