using Ringfall.Engine.Navigation;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Ai;

/// <summary>An enemy's path-finding agent as the combatant state sees it: the navigation agent on the same object.</summary>
public sealed class NavPathAgent : Behaviour, IPathAgent
{
    private NavAgent? _agent;

    public NavAgent? Agent => _agent.Alive() ? _agent : _agent = GetComponent<NavAgent>();

    public float MaxSpeed
    {
        get => Agent?.Speed ?? 0f;
        set
        {
            if (Agent is { } agent)
            {
                agent.Speed = value;
            }
        }
    }

    /// <summary>How many immediate re-plans were asked for (the fleeing routine asks once per flight).</summary>
    public int SearchRequests { get; private set; }

    public void SearchPath()
    {
        SearchRequests++;
        Agent?.Replan();
    }
}
