using System.Globalization;
using Pitwick.Autoplay;
using Pitwick.SceneSetup;

namespace Pitwick.Simulation;

/// <summary>
/// Notes the events of one session: the player's purchases and prestiges from its tally, and the new
/// minerals and pickaxes the game shows. Looked at after every turn of the player, with a few integer
/// comparisons and nothing made unless something changed.
/// </summary>
internal sealed class EventWatcher
{
    readonly GameWorld _world;
    readonly PlayerTally _tally;
    readonly double _sessionStart;
    readonly List<SimulationEvent> _found;
    int _tallySeen;
    int _mineral;
    int _pickaxes;

    /// <param name="sessionStart">Simulation seconds at this session's first frame: the tally counts from there.</param>
    public EventWatcher(GameWorld world, PlayerTally tally, double sessionStart, List<SimulationEvent> found)
    {
        _world = world;
        _tally = tally;
        _sessionStart = sessionStart;
        _found = found;
        _mineral = world.Gallery.MaxSeeLvlDirt;
        _pickaxes = Owned();
    }

    public void AfterTurn(double now)
    {
        int mineral = _world.Gallery.MaxSeeLvlDirt;
        if (mineral != _mineral)
        {
            for (int level = _mineral + 1; level <= mineral; level++)
                _found.Add(new(now, SimulationEvent.Mineral, (level + 1).ToString(CultureInfo.InvariantCulture)));
            _mineral = mineral;
        }
        int owned = Owned();
        if (owned != _pickaxes)
        {
            if (owned > _pickaxes) _found.Add(new(now, SimulationEvent.Pickaxe, (owned).ToString(CultureInfo.InvariantCulture)));
            _pickaxes = owned;
        }
        var events = _tally.Events;
        for (; _tallySeen < events.Count; _tallySeen++)
        {
            var e = events[_tallySeen];
            if (e.Kind is SimulationEvent.Upgrade or SimulationEvent.Prestige or SimulationEvent.Token)
                _found.Add(new(_sessionStart + e.GameSeconds, e.Kind, e.What));
        }
    }

    int Owned()
    {
        int n = 0;
        foreach (bool has in _world.Smithy.IsHavePickaxe)
            if (has) n++;
        return n;
    }
}
