/*
 * Loads a full arena, picks one object for each role in play and asks the layer matrix whether the
 * layers of two roles meet. One list names the pairs that must meet and the other the pairs that
 * must stay apart, both as texts of two role names. Only the matrix is asked, so no collision has
 * to happen.
 */
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Ai;
using Ringfall.Game.Combatants;
using Ringfall.Game.Content;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;
using Ringfall.Game.Weapons;

namespace Ringfall.Game.Tests;

/// <summary>
/// The volumes of a built arena sit on layers that meet for every contact the game listens to and for every pair of
/// solids that must collide, and keep apart where nothing listens, so the trigger pass does not test them.
/// </summary>
public sealed class PhysicsLayerTests : GameTest
{
    [Fact]
    public void Every_contact_the_game_listens_to_meets_and_the_arena_pieces_meet_only_solids()
    {
        LoadArena();
        // Time passes before the extra bonus is made, so the arena's own bonuses can already be
        // picked while the new one is still fresh; the two roles sit on different layers.
        Host.Run(1f);
        var fresh = Scene.Instantiate(Content.Pickups.Heal, new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity);
        var debris = Scene.Instantiate(Content.Pickups.BrokenBox, new System.Numerics.Vector3(5, 1, 5), System.Numerics.Quaternion.Identity);
        // One frame only: a longer run could make the fresh bonus pickable, and its role would
        // then be lost.
        Host.Step();

        var roles = new Dictionary<string, GameObject>
        {
            // A ring's blade, not one of the shop preview's, which have no volume.
            ["blade"] = Scene.FindAll<Sword>().First(s => s.GetComponent<Collider>() is not null).GameObject,
            ["body"] = Scene.FindFirst<EnemyHitCollider>()!.GameObject,
            ["player"] = Player!.GameObject,
            ["enemy"] = EnemiesAlive[0].GameObject,
            ["box"] = Scene.FindFirst<Box>()!.GameObject,
            ["breakable"] = Scene.FindFirst<DestroyedObstacle>()!.GameObject,
            ["zone"] = Scene.FindFirst<ZoneCollider>()!.GameObject,
            ["detection"] = Scene.FindFirst<EnemyTargetSetter>()!.GameObject,
            ["bonus"] = Scene.FindAll<Bonus>().First(b => b.canPick).GameObject,
            ["fresh bonus"] = fresh,
            ["debris"] = debris.Transform.GetChild(0).GameObject,
            ["floor"] = Scene.FindObject("Floor")!,
            ["wall"] = Scene.FindObject("Wall N")!,
            ["obstacle"] = Scene.FindObject("Obstacle 1")!,
        };
        // Checked before the pairs, because an object without a volume could sit on the right
        // layer and still touch nothing.
        Assert.All(roles, r => Assert.True(r.Value.GetComponent<Collider>() is not null, $"{r.Key} has no volume"));
        Assert.All(roles, r => Assert.NotEqual(PhysicsLayers.Default, r.Value.Layer));

        string[] meet =
        [
            "blade body", "blade player", "blade enemy", "blade box", "blade breakable",
            "zone body",
            "detection player", "detection enemy", "detection box", "detection bonus",
            "bonus player", "bonus enemy", "fresh bonus player", "fresh bonus enemy",
            "player floor", "player wall", "player obstacle", "player box", "player breakable",
            "debris floor", "debris box", "debris debris", "debris player", "debris bonus",
            "bonus floor", "bonus box", "bonus bonus", "fresh bonus floor", "fresh bonus bonus",
        ];
        // Reading the two lists together gives the finer rules: detection meets a bonus but not a
        // fresh one, and the zone meets the body but not the enemy that carries it.
        string[] apart =
        [
            "detection floor", "detection wall", "detection obstacle", "detection detection", "detection blade",
            "detection debris", "detection fresh bonus", "detection body",
            "body floor", "body box", "body obstacle", "body enemy", "body player",
            "blade floor", "blade wall", "blade obstacle", "blade blade", "blade bonus", "blade debris",
            "zone floor", "zone blade", "zone enemy", "zone player", "zone detection", "zone bonus",
            "enemy floor", "enemy wall", "enemy box", "enemy enemy", "enemy player", "enemy debris",
            "fresh bonus fresh bonus",
        ];
        var matrix = Runtime.LayerMatrix;
        bool Meets(string pair)
        {
            var (a, b) = Split(pair, roles);
            return matrix.Meet(roles[a].Layer, roles[b].Layer);
        }
        // Filtering to the offending pairs and comparing with an empty list makes a failure name
        // every wrong pair at once, not just the first.
        Assert.Equal([], meet.Where(p => !Meets(p)).ToArray());
        Assert.Equal([], apart.Where(Meets).ToArray());
    }

    /// <summary>"fresh bonus player" → ("fresh bonus", "player"): the first role that the pair starts with.</summary>
    private static (string, string) Split(string pair, Dictionary<string, GameObject> roles)
    {
        // Longer names are tried first, so a short role could not win over a longer one that
        // begins with it. The rest must be a role too: "fresh bonus fresh bonus" is cut after 11
        // characters and the space, leaving the second "fresh bonus".
        foreach (var role in roles.Keys.OrderByDescending(k => k.Length))
        {
            if (pair.StartsWith(role + " ", StringComparison.Ordinal) && roles.ContainsKey(pair[(role.Length + 1)..]))
            {
                return (role, pair[(role.Length + 1)..]);
            }
        }
        // A misspelt pair stops the test, where skipping it would leave that contact unchecked
        // without a word.
        throw new ArgumentException($"no roles in '{pair}'");
    }
}
