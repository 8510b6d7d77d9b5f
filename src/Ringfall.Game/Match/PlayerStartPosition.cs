using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

/// <summary>Places its object (the player) on one of the arena's start points, drawn at random when it is created.</summary>
/// <remarks>Runs before the other creation steps, so everything that starts with the player finds it in place.</remarks>
[ExecutionOrder(-200)]
public sealed class PlayerStartPosition : Behaviour
{
    public GameObject[] positions = [];
    public Vector3 playerPos;
    public int id;

    protected override void Awake()
    {
        id = Random.Range(0, positions.Length);
        playerPos = positions[id].Transform.Position;
        Transform.Position = playerPos;
    }
}
