using Ringfall.Engine.Scenes;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// (b) Bytes allocated per frame by whole autopilot rounds: on the frames where nothing new comes into the scene
/// (blades, bodies and the zone at work, no damage number, drop or debris made; goal 0), and over all frames.
/// </summary>
internal static class FrameAllocations
{
    public readonly record struct Result(long QuietFrames, double QuietBytesPerFrame, long QuietFramesThatAllocated, long Frames, double BytesPerFrame);

    public static Result Run(int rounds)
    {
        // Warm: the first frames of each kind compile and grow the engine's reused lists.
        AutopilotRound.Play(BenchGame.Settings(1, 60), 1);
        var behaviours = new List<Behaviour>(1024);
        var seen = new HashSet<Behaviour>(1024);
        long quiet = 0, quietBytes = 0, quietAllocating = 0, frames = 0, bytes = 0;
        for (var r = 1; r <= rounds; r++)
        {
            var round = AutopilotRound.Start(BenchGame.Settings(1 + (r - 1) % 5), AutopilotRound.RoundSeed(99, r));
            Made(round, behaviours, seen);
            while (true)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                var running = round.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - start;
                frames++;
                bytes += used;
                // Looked at after the frame, outside the measured span.
                if (!Made(round, behaviours, seen))
                {
                    quiet++;
                    quietBytes += used;
                    quietAllocating += used > 0 ? 1 : 0;
                }
                if (!running)
                {
                    break;
                }
            }
            round.Finish();
        }
        return new Result(quiet, quiet > 0 ? (double)quietBytes / quiet : 0, quietAllocating, frames, frames > 0 ? (double)bytes / frames : 0);
    }

    /// <summary>Whether a behaviour is in the scene that was not there at the last look; the look is remembered.</summary>
    private static bool Made(AutopilotRound round, List<Behaviour> buffer, HashSet<Behaviour> seen)
    {
        buffer.Clear();
        round.Runtime.ActiveScene.FindAll(buffer, includeInactive: true);
        var made = false;
        foreach (var b in buffer)
        {
            made |= !seen.Contains(b);
        }
        seen.Clear();
        seen.UnionWith(buffer);
        return made;
    }
}
