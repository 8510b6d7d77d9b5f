using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Navigation;

/// <summary>
/// Works out special paths for the <see cref="NavAgent"/> on its object (or the nearest above or below it),
/// which then follows them. Lengths given to it are path units: <see cref="UnitsPerWorldUnit"/> to a world unit,
/// so a search length of 10000 explores about ten units of walking and a spread of 2000 accepts ends scoring
/// up to two units worse than the best.
/// </summary>
public sealed class PathSearcher : Behaviour
{
    public const float UnitsPerWorldUnit = 1000f;

    // Room for a long way round, as the agent has, so a flight does not grow it.
    private readonly List<Vector3> _path = new(64);
    private NavAgent? _agent;
    private Vector3 _lastThreat;
    private bool _hasFlee;

    /// <summary>The agent that follows this searcher's paths.</summary>
    public NavAgent? Agent
    {
        get
        {
            if (!_agent.Alive())
            {
                _agent = GetComponent<NavAgent>() ?? GetComponentInParent<NavAgent>() ?? GetComponentInChildren<NavAgent>();
            }
            return _agent;
        }
        set => _agent = value;
    }

    /// <summary>The last path this searcher worked out.</summary>
    public IReadOnlyList<Vector3> LastPath => _path;

    /// <summary>
    /// Starts a flee path from <paramref name="start"/> away from <paramref name="fleeFrom"/> (see
    /// <see cref="NavGrid.FindFleePath"/>) and hands it to the agent. While the agent is still on a flee path
    /// from a threat that has moved less than the spread, the request keeps that path: a request every
    /// physics step does not make the agent dither between equally good ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool StartFleePath(Vector3 start, Vector3 fleeFrom, float searchLength, float aimStrength, float spread)
    {
        var agent = Agent;
        var spreadWorld = Math.Max(spread, 0f) / UnitsPerWorldUnit;
        if (agent is not null && _hasFlee && agent.IsFleeing && agent.HasPath
            && Vector3.Distance(fleeFrom, _lastThreat) <= Math.Max(spreadWorld, Scene.Navigation.CellSize))
        {
            return true;
        }
        var found = Scene.Navigation.FindFleePath(start, fleeFrom, searchLength / UnitsPerWorldUnit, aimStrength, spreadWorld, Random, _path);
        _hasFlee = found;
        _lastThreat = fleeFrom;
        if (found && agent is not null)
        {
            agent.FollowPath(_path, flee: true);
        }
        return found;
    }

    /// <summary>Sends the agent to <paramref name="end"/> (it plans from where it stands).</summary>
    public void StartPath(Vector3 end)
    {
        _hasFlee = false;
        Agent?.SetDestination(end);
    }
}
