using System.Numerics;
using Box = Pitwick.Finds.FindSpots.Box;

namespace Pitwick.Finds;

/// <summary>
/// The finds lying on the ground, for the placement of the next: <see cref="Choose"/> gives what
/// <see cref="FindSpots.Choose"/> gives for the pile in its order. Each find size's search is kept:
/// a find's overlaps with its places are worked out once, and the sums over the first slots of the
/// pile stay as they were while none of those slots changes, so a placement on a pile of hundreds
/// adds up only what follows the first change, in the same order and to the same bits as weighing
/// every find anew.
/// </summary>
public sealed class FindPile
{
    // By slot: the pile's order. A slot freed by a collected find is the first taken again (the one
    // freed last first), the order the dig site has always weighed its finds in.
    readonly List<Box> _boxes = new();
    readonly List<bool> _used = new();
    readonly Stack<int> _free = new();
    // One search per find size, laid once: the game has five sizes.
    readonly List<FindGrid> _grids = new();

    /// <summary>The finds lying.</summary>
    public int Count { get; private set; }

    /// <summary>The boxes of the finds lying, in the order they are weighed.</summary>
    public IEnumerable<Box> Boxes
    {
        get
        {
            for (int i = 0; i < _boxes.Count; i++)
                if (_used[i]) yield return _boxes[i];
        }
    }

    /// <summary>Lays a find's resting box on the pile; the number it is known by until <see cref="Remove"/>.</summary>
    public int Add(Box box)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
            _boxes[slot] = box;
            _used[slot] = true;
        }
        else
        {
            slot = _boxes.Count;
            _boxes.Add(box);
            _used.Add(true);
        }
        foreach (var grid in _grids) grid.Changed(slot);
        Count++;
        return slot;
    }

    /// <summary>Takes a find off the pile; false if the number names none lying.</summary>
    public bool Remove(int slot)
    {
        if (slot < 0 || slot >= _used.Count || !_used[slot]) return false;
        _used[slot] = false;
        foreach (var grid in _grids) grid.Changed(slot);
        _free.Push(slot);
        Count--;
        return true;
    }

    /// <summary>The centre for a find of <paramref name="size"/>: see <see cref="FindSpots.Choose"/>.</summary>
    public Vector2 Choose(Vector2 wanted, Vector2 size, Box ground, IReadOnlyList<Box> miners)
    {
        int g = GridFor(size, ground);
        var grid = _grids[g];
        if (grid.Columns.Count == 0 || grid.Rows.Count == 0) return ground.Centre;
        grid.WeighPile(_boxes, _used);
        grid.KeepClearOf(miners);
        return grid.Best(wanted, miners, _boxes);
    }

    int GridFor(Vector2 size, Box ground)
    {
        for (int g = 0; g < _grids.Count; g++)
            if (_grids[g].Size == size && _grids[g].Ground == ground) return g;
        var grid = new FindGrid();
        grid.Lay(size, ground);
        _grids.Add(grid);
        return _grids.Count - 1;
    }
}
