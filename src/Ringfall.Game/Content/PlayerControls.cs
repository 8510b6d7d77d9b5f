using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Player;

namespace Ringfall.Game.Content;

/// <summary>What makes the arena's player steerable: the stick, the turning mesh, and its random start point.</summary>
public static class PlayerControls
{
    /// <summary>
    /// With the looker on the stick's centre and its pitch read as the heading, a push to the right reads 90 and
    /// turns the mesh by −90 + this: half a turn on top gives the mesh the stick's own direction.
    /// </summary>
    public const float MeshOffset = 180f;

    public const float MeshTurnRate = 12f;

    public const string StartPointsName = "Start Points";

    // The combatant's visible part: head, body and cart.
    private const string MeshName = "Mesh";

    public static void Attach(Scene scene, PlayerStats player, Joystick stick, ArenaLayout layout)
    {
        var root = player.GameObject;
        root.GetComponent<PlayerMovement>()!.joystick = stick;

        var turn = root.AddComponent<PlayerMeshRotation>();
        turn.objectToRotate = root.Transform.Find(MeshName)?.GameObject;
        turn.offset = MeshOffset;
        turn.RotationSpeed = MeshTurnRate;

        root.AddComponent<PlayerStartPosition>().positions = StartPoints(scene, layout);
    }

    private static GameObject[] StartPoints(Scene scene, ArenaLayout layout)
    {
        var parent = scene.CreateObject(StartPointsName);
        var points = new GameObject[layout.PlayerStarts.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = scene.CreateObject($"Start Point {i + 1}", parent.Transform);
            points[i].Transform.Position = GameContent.ToVector(layout.PlayerStarts[i]);
        }
        return points;
    }
}
