using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Input;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;
using Pitwick.Services;

namespace Pitwick.Board;

/// <summary>The board's touch handling: pick a piece up, drag it, drop it. Lives on the object all pieces hang under.</summary>
public sealed class DirtBase : Component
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

    /// <summary>Hit layer of an occupied cell and of the piece being dragged: the touch ray never sees it.</summary>
    public const int OccupiedLayer = 0;
    /// <summary>Hit layer of a free cell.</summary>
    public const int FreeCellLayer = 6;
    /// <summary>Hit layer of a piece at rest.</summary>
    public const int PieceLayer = 7;

    // One finger picks a piece up, drags it above the board and drops it: on a free cell it moves
    // there, on an equal piece the two merge, anywhere else it goes back.

    /// <summary>The piece being dragged, if any.</summary>
    public MergePrefabController? DraggedPiece => currentTargetMC;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        var world = touch.worldPosition;

        if (touch.phase == TouchPhase.Began) PickAt(world);
        if (!HoldsPiece()) return;

        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary or TouchPhase.Began)
        {
            Carry(world);
            return;
        }

        if (touch.phase != TouchPhase.Ended) return; // a cancelled touch leaves the piece where it was dragged
        DropAt(world);
    }

    // The steps of a drag, shared by the finger and the keyboard (BoardKeys).

    /// <summary>A touch begins at <paramref name="world"/>: the piece at rest there is taken; anything else lets go of a held one.</summary>
    internal void PickAt(Vector3 world)
    {
        _hit2dA = Ray(world);
        if (_hit2dA is null) return;
        // A piece gliding in an automatic merge is taken only once it has arrived.
        if (_hit2dA.Layer == PieceLayer && _hit2dA.GetComponent<MergePrefabController>() is not { IsGliding: true })
        {
            // A piece left hanging by a cancelled touch goes home before another is taken.
            if (currentTarget is not null && currentTarget != _hit2dA && currentTarget.Exists) SendBackStranded();
            currentTarget = _hit2dA;
            currentTargetMC = _hit2dA.GetComponent<MergePrefabController>();
            _audioManager.PlayAudioDirt(2);
        }
        else
        {
            if (currentTarget is not null && currentTarget.Exists) SendBackStranded();
            currentTarget = null;
            currentTargetMC = null;
        }
    }

    /// <summary>A piece is held and still there; one merged away (automatic merging) while held is let go.</summary>
    internal bool HoldsPiece()
    {
        if (currentTarget is null || currentTargetMC is null) return false;
        if (currentTarget.Exists) return true;
        currentTarget = null;
        currentTargetMC = null;
        return false;
    }

    /// <summary>The held piece hangs enlarged above <paramref name="world"/>, out of the drop ray's sight.</summary>
    internal void Carry(Vector3 world)
    {
        if (!HoldsPiece()) return;
        var target = currentTarget!;
        currentTargetMC!._isOnMouse = true;
        target.KillTweens();
        target.TweenScale(new Vector3(70f, 70f, 1f), 0.3f);
        target.Position = new Vector3(world.X, world.Y, -0.5f);
        target.Layer = OccupiedLayer;
    }

    /// <summary>The held piece is let go at <paramref name="world"/>: it moves to a free cell, merges into an equal piece, or goes back.</summary>
    internal void DropAt(Vector3 world)
    {
        if (!HoldsPiece()) return;
        currentTarget!.Layer = OccupiedLayer;
        currentTargetMC!._isOnMouse = false;
        _hit2d = Ray(world);
        if (_hit2d is null)
        {
            currentTarget.Layer = PieceLayer;
            OnNullResult();
            return;
        }
        _newPrefabPosition = _hit2d.Position;
        _currentRaycastObject = _hit2d;

        var piece = currentTargetMC;
        if (_hit2d.Layer == FreeCellLayer)
        {
            _audioManager.PlayAudioDirt(0);
            var cell = _hit2d.Position;
            currentTarget.Position = new Vector3(cell.X, cell.Y, -0.1f);
            currentTarget.Layer = PieceLayer;
            var old = piece._parentTile;
            if (old is not null) _manager.FreeCell(old);
            _manager.OccupyCell(_hit2d);
            piece._parentTile = _hit2d;
            currentTarget.TweenScale(new Vector3(55f, 55f, 1f), 0.3f);
            piece.SelectionSort(_manager._listOfAvailableTiles);
            currentTarget = null;
            currentTargetMC = null;
        }
        else if (piece.CanMergeInto(_hit2d))
        {
            piece.MergeInto(_hit2d.GetComponent<MergePrefabController>()!);
            currentTarget = null;
            currentTargetMC = null;
        }
        else
        {
            currentTarget.Layer = PieceLayer;
            OnNullResult();
        }
    }

    /// <summary>The touch ray: with the camera facing the board it is a point test at the touch.</summary>
    GameObject? Ray(Vector3 world) => Physics.OverlapPoint(Scene, new Vector2(world.X, world.Y), _layer);

    /// <summary>Sends the dragged piece back to its cell.</summary>
    public void OnNullResult()
    {
        if (currentTarget is null || currentTargetMC is null) return;
        var target = currentTarget;
        var piece = currentTargetMC;
        float rest = _manager.evalueScale;
        target.TweenScale(new Vector3(rest, rest, 1f), 0.3f);
        if (piece._parentTile is not null)
        {
            var cell = piece._parentTile.Position;
            target.TweenMove(new Vector3(cell.X, cell.Y, -0.1f), 0.2f);
        }
        Invoke("PlayAudioDirt", () => _audioManager.PlayAudioDirt(), 0.2f);
        target.Layer = PieceLayer;
        piece._isOnMouse = false;
        currentTarget = null;
        currentTargetMC = null;
    }

    void SendBackStranded()
    {
        if (currentTargetMC is { _isOnMouse: true }) OnNullResult();
    }
}
