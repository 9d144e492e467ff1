using System.Numerics;
using Pitwick.Economy;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Progression;
using Pitwick.SceneSetup;
using Pitwick.Services;

namespace Pitwick.Board;

/// <summary>One piece of rock or mineral lying on a cell of the board.</summary>
public sealed partial class MergePrefabController : Component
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
}
