using System.Numerics;
using Box = Pitwick.Finds.FindSpots.Box;

namespace Pitwick.Finds;

/// <summary>
/// The finds lying on the ground, for the placement of the next: <see cref="Choose"/> gives what
/// <see cref="FindSpots.Choose"/> gives for the pile in its order. Each find's weights at the places
/// of a find size's search are worked out once, the first time that size is placed with it lying, so
/// a placement on a pile of hundreds only adds up stored products, in the same order and with the same
/// bits as weighing every find anew.
/// </summary>
public sealed class FindPile
{
    // By slot: the pile's order. A slot freed by a collected find is the first taken again (the one
    // freed last first), the order the dig site has always weighed its finds in.
    readonly List<Box> _boxes = new();
    readonly List<bool> _used = new();
    readonly List<FindWeights?[]> _weights = new();
    readonly Stack<int> _free = new();
    // One search per find size, laid once.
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
            Array.Clear(_weights[slot]);
        }
        else
        {
            slot = _boxes.Count;
            _boxes.Add(box);
            _used.Add(true);
            _weights.Add(new FindWeights?[_grids.Count]);
        }
        Count++;
        return slot;
    }

    /// <summary>Takes a find off the pile; false if the number names none lying.</summary>
    public bool Remove(int slot)
    {
        if (slot < 0 || slot >= _used.Count || !_used[slot]) return false;
        _used[slot] = false;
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
        grid.Unweigh();
        for (int i = 0; i < _boxes.Count; i++)
        {
            if (!_used[i]) continue;
            var known = _weights[i];
            if (known.Length <= g) _weights[i] = known = Grown(known);
            grid.Add(i, known[g] ??= grid.WeightsOf(_boxes[i]));
        }
        grid.KeepClearOf(miners);
        // Reached names slots: the free ones are never among them.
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

    FindWeights?[] Grown(FindWeights?[] known)
    {
        var grown = new FindWeights?[_grids.Count];
        known.CopyTo(grown, 0);
        return grown;
    }
}
