using System.Collections;
using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Services;

namespace Pitwick.Board;

/// <summary>One piece of rock or mineral lying on a cell of the board.</summary>
public sealed class MergePrefabController : Component
{
    /// <summary>The picture of every level, index = level; its length is the number of levels. Filled by the template.</summary>
    public List<Sprite> _ListOfSpriteImages = new();
    /// <summary>Hit-layer mask from the template; nothing reads it.</summary>
    internal int _layer;
    /// <summary>Hit-layer mask from the template; nothing reads it.</summary>
    internal int _layerDirt;
    /// <summary>Nothing reads it.</summary>
    public GameObject? _currentRaycastObject;
    /// <summary>The partner this piece glides onto in an automatic merge.</summary>
    public GameObject? _currentRaycastObjectAUTOmerge;
    /// <summary>Nothing reads it.</summary>
    public Vector3 _currentPrefabPosition;
    /// <summary>Nothing reads it.</summary>
    public Vector3 _newPrefabPosition;
    /// <summary>The value this piece counts for in the board totals.</summary>
    public float _currentValue = 1f;
    /// <summary>The money every income tick credits for this piece.</summary>
    public float _prefabLevelMoneyValue = 1f;
    /// <summary>The level, from 0 to the top level.</summary>
    public int _prefabLevel;
    /// <summary>Ray result; nothing reads it.</summary>
    internal GameObject? _hit2d;
    /// <summary>Ray result; nothing reads it.</summary>
    internal GameObject? _hit2dA;
    /// <summary>The cell the piece occupies; none counts as cell number 0.</summary>
    public GameObject? _parentTile;
    /// <summary>One of an automatic merge pair.</summary>
    public bool IsMerging;
    /// <summary>Being dragged by the finger.</summary>
    public bool _isOnMouse;
    /// <summary>The number of the piece's cell, refreshed every half second; stored in the board files.</summary>
    public int currentIndexParent;
    /// <summary>The burst played on the piece a merge produces.</summary>
    public ParticleBurst particleBam = null!;
    /// <summary>Restored from the board files and not yet settled on its cell.</summary>
    public bool IsAfterLoad;

    // Copied from the board's DirtBase when the piece starts.
    [SetInStart] internal GameObject _cam = null!;
    [SetInStart] internal SpawnManager _manager = null!;
    [SetInStart] internal TimeEvents _timeEvents = null!;
    [SetInStart] internal GalleryUI _galleryUI = null!;
    [SetInStart] internal QuestUI _questUi = null!;
    [SetInStart] internal UpgradeUI _upg = null!;
    [SetInStart] internal audioManager _audioManager = null!;

    /// <summary>Seconds a gliding piece takes to reach its partner; the merge completes then.</summary>
    public const float AutoMergeGlideSeconds = 0.5f;

    /// <summary>On a partner: the piece gliding onto it.</summary>
    internal GameObject? _autoMergeMover;

    /// <summary>The piece is on its way onto its partner; the finger cannot take it until it arrives.</summary>
    public bool IsGliding { get; private set; }

    // A piece's life on the board, and the merge the player makes by dropping one piece on another.

    /// <summary>The number of the piece's cell; 0 when it has none.</summary>
    public int CellNumber => CellNumberOf(_parentTile);

    internal static int CellNumberOf(GameObject? cell) => cell is not null && cell.Exists ? cell.GetComponent<IndexCell>()?._IndexCell ?? 0 : 0;

    /// <summary>The top level: the last of the level pictures.</summary>
    public int TopLevel => _ListOfSpriteImages.Count - 1;

    public void SetImage(int level)
    {
        if (level >= 0 && level < _ListOfSpriteImages.Count && gameObject.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = _ListOfSpriteImages[level];
    }

    protected override void Start()
    {
        var board = gameObject.Parent?.GetComponent<DirtBase>();
        if (board is null)
        {
            Scene.Log.Error($"piece '{gameObject.Name}' is not on the board; it is removed");
            Destroy(gameObject);
            return;
        }
        _cam = board._cam;
        _manager = board._manager;
        _timeEvents = board._timeEvents;
        _galleryUI = board._galleryUI;
        _questUi = board._questUi;
        _upg = board._upg;
        _audioManager = board._audioManager;
        _manager.AddPiece(this);
        StartCoroutine(PreUpdate());
    }

    protected override void OnDestroy()
    {
        _manager?._dirts.Remove(this);
    }

    /// <summary>Settling: a restored piece moves onto its cell (or the last free one) 0.2 s after it appears.</summary>
    IEnumerator PreUpdate()
    {
        yield return Wait(0.2f);
        if (IsAfterLoad)
        {
            if (CellNumber == 0)
            {
                var free = _manager._listOfAvailableTiles;
                if (free.Count > 0)
                {
                    _parentTile = free[^1];
                    free.RemoveAt(free.Count - 1);
                    _parentTile.Layer = DirtBase.OccupiedLayer;
                }
                else
                {
                    RemoveFromBoard();
                    yield break;
                }
            }
            var cell = _parentTile!.Position;
            gameObject.Position = new Vector3(cell.X, cell.Y, -0.1f);
            IsAfterLoad = false;
        }
        StartCoroutine(EnumUpdate());
    }

    IEnumerator EnumUpdate()
    {
        while (true)
        {
            currentIndexParent = CellNumber;
            AutoMergeStep();
            yield return Wait(0.5f);
        }
    }

    /// <summary>Takes the piece off the board's lists and destroys it with its money number; the income sums lose it.</summary>
    internal void RemoveFromBoard()
    {
        _manager.TakeOffBoard(this, gameObject);
        Destroy(gameObject);
        _manager.RecomputeIncome();
    }

    /// <summary>True when this (dragged) piece may merge into <paramref name="other"/>.</summary>
    public bool CanMergeInto(GameObject other)
    {
        if (other.Layer != DirtBase.PieceLayer) return false;
        var b = other.GetComponent<MergePrefabController>();
        return b is not null && b != this && b._prefabLevel == _prefabLevel && b._prefabLevel != _ListOfSpriteImages.Count - 1;
    }

    /// <summary>The merge made by the player: this piece goes into <paramref name="b"/>, which rises a level.</summary>
    public void MergeInto(MergePrefabController b)
    {
        var m = _manager;
        b.particleBam?.Play();
        _audioManager.PlayAudioDirt(1);
        _questUi.ExpMergePlus();
        _timeEvents.CountMerge();
        Progression.StatsUI.In(Scene)?.CountMerge();
        b._prefabLevel += 1;
        // Three times the value of either piece, by the one rule of piece values (no float drift).
        m.SetToValueOfLevel(b);
        if (b._prefabLevel < _ListOfSpriteImages.Count && b.gameObject.GetComponent<SpriteRenderer>() is { } sr)
            sr.sprite = _ListOfSpriteImages[b._prefabLevel];
        if (_parentTile is not null) m.FreeCell(_parentTile);
        _isOnMouse = false;
        b.CheckForGallery();
        RemoveFromBoard();
        b.gameObject.KillTweens();
        b.gameObject.LocalScale = new Vector3(0f, 0f, 0f);
        b.gameObject.TweenScale(new Vector3(m.evalueScale, m.evalueScale, 1f), 0.3f);
        SelectionSort(m._listOfAvailableTiles);
    }

    /// <summary>Records a level reached for the first time in the gallery and shows the new-item panel.</summary>
    public void CheckForGallery()
    {
        // The panel plays its own sound when it slides in, which may be later.
        if (!_galleryUI.Reach(_prefabLevel)) return;
        _galleryUI.ShowNewItem(_prefabLevel);
    }

    /// <summary>
    /// Sorts the free cells by number, in place. A second occurrence of this piece's own cell
    /// (which can enter the list twice) is dropped while sorting.
    /// </summary>
    public void SelectionSort(List<GameObject> list)
    {
        int own = CellNumber;
        int matches = 0;
        for (int j = 0; j < list.Count; j++)
        {
            int m = j;
            for (int k = j + 1; k < list.Count; k++)
                if (CellNumberOf(list[k]) < CellNumberOf(list[m])) m = k;
            if (m != j) (list[j], list[m]) = (list[m], list[j]);
            if (m < list.Count && own == CellNumberOf(list[m]))
            {
                matches++;
                if (matches >= 2 && _parentTile is not null) list.Remove(_parentTile);
            }
        }
    }

    /// <summary>Returns the piece to its cell.</summary>
    public void OnNullResult()
    {
        float rest = _manager.evalueScale;
        gameObject.TweenScale(new Vector3(rest, rest, 1f), 0.3f);
        if (_parentTile is not null)
        {
            var cell = _parentTile.Position;
            gameObject.TweenMove(new Vector3(cell.X, cell.Y, -0.1f), 0.2f);
        }
        Invoke("PlayAudioDirt", () => _audioManager.PlayAudioDirt(), 0.2f);
        gameObject.Layer = DirtBase.PieceLayer;
        _isOnMouse = false;
    }

    // Automatic merging: while its booster runs, a piece finds an equal one, glides onto it and the two become one.
    void AutoMergeStep()
    {
        var events = _timeEvents;
        if (!events.IsAutoMerge || _upg.CoolDownUpgDirt || IsAfterLoad) return;
        foreach (var entry in events._ArrayOfDirtForMerge)
        {
            if (IsMerging || !events.IsAutoMerge || _isOnMouse) continue;
            if (!GameObject.IsAlive(entry) || entry.GetComponent<MergePrefabController>() is not { } c) continue;
            if (c._prefabLevel != _prefabLevel) continue;
            if (c._prefabLevel == _ListOfSpriteImages.Count - 1) continue;
            if (c == this) continue;
            if (c.IsMerging && !c.LostItsMover()) continue;
            _currentRaycastObjectAUTOmerge = entry;
            IsMerging = true;
            c.IsMerging = true;
            c._autoMergeMover = gameObject;
            AutoMerge();
            break;
        }
    }

    // A partner whose gliding piece was destroyed on the way (dropped elsewhere by the finger) would
    // stay marked for good and never merge again; it counts as free.
    bool LostItsMover() => _autoMergeMover is { } mover && !GameObject.IsAlive(mover);

    /// <summary>Starts the glide onto the chosen partner.</summary>
    public void AutoMerge()
    {
        var partnerObject = _currentRaycastObjectAUTOmerge;
        if (_upg.CoolDownUpgDirt || partnerObject is null || !GameObject.IsAlive(partnerObject) || _isOnMouse || partnerObject == gameObject) return;
        var p = partnerObject.GetComponent<MergePrefabController>();
        if (p is null || !p.IsMerging || !IsMerging || p._prefabLevel != _prefabLevel) return;
        IsGliding = true;
        gameObject.NewSequence().Append(gameObject.TweenMove(partnerObject.Position, AutoMergeGlideSeconds));
        Invoke(nameof(OnComplete_InAutoMerge1), OnComplete_InAutoMerge1, AutoMergeGlideSeconds);
    }

    /// <summary>The glide has arrived: the partner rises a level and this piece goes.</summary>
    public void OnComplete_InAutoMerge1()
    {
        IsGliding = false;
        var partnerObject = _currentRaycastObjectAUTOmerge;
        var p = partnerObject is not null && GameObject.IsAlive(partnerObject) ? partnerObject.GetComponent<MergePrefabController>() : null;
        // Gone, or raised meanwhile by a merge of the finger: merging now would count values twice.
        if (p is null || p._prefabLevel != _prefabLevel)
        {
            ReturnToCell();
            if (p is not null && p._autoMergeMover == gameObject)
            {
                p.IsMerging = false;
                p._autoMergeMover = null;
            }
            return;
        }

        var m = _manager;
        _audioManager.PlayAudioDirt(1);
        m.TakeOffBoard(this, gameObject);
        Progression.StatsUI.In(Scene)?.CountMerge();
        p._prefabLevel += 1;
        m.SetToValueOfLevel(p);
        if (_parentTile is not null) m.FreeCell(_parentTile);
        SelectionSort(m._listOfAvailableTiles);
        p.IsMerging = false;
        p._isOnMouse = false;
        p._autoMergeMover = null;
        p.particleBam?.Play();
        if (p._prefabLevel < _ListOfSpriteImages.Count && p.gameObject.GetComponent<Platform.UI.SpriteRenderer>() is { } sr)
            sr.sprite = _ListOfSpriteImages[p._prefabLevel];
        p.gameObject.TweenScale(new Vector3(m.evalueScale, m.evalueScale, 1f), 0.3f);
        // Takes this piece off the remaining lists (its money number included), destroys it and counts the income again.
        RemoveFromBoard();
        p.CheckForGallery();
    }

    void ReturnToCell()
    {
        gameObject.KillTweens();
        if (_parentTile is not null)
        {
            var cell = _parentTile.Position;
            gameObject.Position = new Vector3(cell.X, cell.Y, -0.1f);
        }
        IsMerging = false;
    }
}
