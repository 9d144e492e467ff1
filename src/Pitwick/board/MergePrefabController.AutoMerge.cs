using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Board;

// Automatic merging: while its booster runs, a piece finds an equal one, glides onto it and the two become one.
public sealed partial class MergePrefabController
{
    /// <summary>Seconds a gliding piece takes to reach its partner; the merge completes then.</summary>
    public const float AutoMergeGlideSeconds = 0.5f;

    /// <summary>On a partner: the piece gliding onto it.</summary>
    internal GameObject? _autoMergeMover;

    /// <summary>The piece is on its way onto its partner; the finger cannot take it until it arrives.</summary>
    public bool IsGliding { get; private set; }

    partial void AutoMergeStep()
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
        m._dirts.Remove(this);
        p._prefabLevel += 1;
        m.SetToValueOfLevel(p);
        _timeEvents._ArrayOfDirtForMerge.Remove(gameObject);
        if (_parentTile is not null)
        {
            m._listOfAvailableTiles.Add(_parentTile);
            _parentTile.Layer = DirtBase.FreeCellLayer;
        }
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
