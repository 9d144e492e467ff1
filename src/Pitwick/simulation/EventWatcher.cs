using System.Globalization;
using Pitwick.Autoplay;
using Pitwick.SceneSetup;

namespace Pitwick.Simulation;

/// <summary>
/// Notes the events of one session: the player's purchases and prestiges from its tally, and the new
/// minerals and pickaxes the game shows. Looked at after every turn of the player, with a few integer
/// comparisons and nothing made unless something changed.
/// </summary>
sealed class EventWatcher
{
    readonly GameWorld _world;
    readonly PlayerTally _tally;
    readonly double _sessionStart;
    readonly List<SimulationEvent> _found;
    int _tallySeen;
    int _mineral;
    readonly bool[] _had;

    /// <param name="sessionStart">Simulation seconds at this session's first frame: the tally counts from there.</param>
    public EventWatcher(GameWorld world, PlayerTally tally, double sessionStart, List<SimulationEvent> found)
    {
        _world = world;
        _tally = tally;
        _sessionStart = sessionStart;
        _found = found;
        _mineral = world.Gallery.MaxSeeLvlDirt;
        _had = (bool[])world.Smithy.IsHavePickaxe.Clone();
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
        var has = _world.Smithy.IsHavePickaxe;
        for (int i = 0; i < has.Length && i < _had.Length; i++)
        {
            if (has[i] == _had[i]) continue;
            // Numbered from 1, as the pickaxe column: the first is the one every game starts with.
            if (has[i]) _found.Add(new(now, SimulationEvent.Pickaxe, (i + 1).ToString(CultureInfo.InvariantCulture)));
            _had[i] = has[i];
        }
        var events = _tally.Events;
        for (; _tallySeen < events.Count; _tallySeen++)
        {
            var e = events[_tallySeen];
            if (e.Kind is SimulationEvent.Upgrade or SimulationEvent.Prestige or SimulationEvent.Token)
                _found.Add(new(_sessionStart + e.GameSeconds, e.Kind, e.What));
        }
    }
}
