using Ringfall.Engine.Physics;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// Plays whole autopilot rounds twice, once with the physics world's plain paths (the library's own pair table, a
/// push out at the start of every character move, the tree asked for every move's obstacles, every static solid
/// looked at in every step) and once as the game
/// runs, and compares every rigid body's and character's pose after every frame to the bit: a crate's pieces, thrown
/// drops and the player.
/// </summary>
internal static class PhysicsPathCheck
{
    /// <summary>Returns 0 when every frame of every round matches.</summary>
    public static int Run(int arena, int rounds)
    {
        var failures = 0;
        long frames = 0, bodyPoses = 0;
        for (var r = 1; r <= rounds; r++)
        {
            var seed = AutopilotRound.RoundSeed(1, r);
            var plain = Play(arena, seed, plainPaths: true, out _);
            var game = Play(arena, seed, plainPaths: false, out var poses);
            frames += game.Count;
            bodyPoses += poses;
            var parted = Enumerable.Range(0, Math.Min(plain.Count, game.Count)).FirstOrDefault(i => plain[i] != game[i], -1);
            if (parted >= 0 || plain.Count != game.Count)
            {
                failures++;
                Console.WriteLine($"round {r}: the paths part at frame {(parted >= 0 ? parted : Math.Min(plain.Count, game.Count))} ({plain.Count} against {game.Count} frames)");
            }
        }
        Console.WriteLine($"arena {arena}, {rounds} rounds, {frames} frames, {bodyPoses} body poses compared: {(failures == 0 ? "identical" : $"{failures} rounds differ")}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One hash a frame of every rigid body's and character's position and rotation bits, in scene order.</summary>
    private static List<ulong> Play(int arena, ulong seed, bool plainPaths, out long poses)
    {
        var round = AutopilotRound.Start(BenchGame.Settings(arena), seed);
        var physics = round.Runtime.ActiveScene.Physics;
        physics.LibraryPairTable = plainPaths;
        physics.DepenetrateEveryMove = plainPaths;
        physics.AskTreeEveryMove = plainPaths;
        physics.CheckStaticsEveryStep = plainPaths;
        var hashes = new List<ulong>();
        var bodies = new List<Rigidbody>();
        var characters = new List<CharacterController>();
        poses = 0;
        bool running;
        do
        {
            running = round.Step();
            var scene = round.Runtime.ActiveScene;
            bodies.Clear();
            characters.Clear();
            scene.FindAll(bodies);
            scene.FindAll(characters);
            var hash = 14695981039346656037UL;
            foreach (var t in bodies.Select(b => b.Transform).Concat(characters.Select(c => c.Transform)))
            {
                var p = t.Position;
                var q = t.Rotation;
                foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                {
                    hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
                }
            }
            poses += bodies.Count;
            hashes.Add(hash ^ (ulong)bodies.Count);
        }
        while (running);
        round.Finish();
        return hashes;
    }
}
