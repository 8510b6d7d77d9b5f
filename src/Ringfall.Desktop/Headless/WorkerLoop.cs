using System.Globalization;
using System.Text.Json;
using Ringfall.Desktop.Launch;
using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// A worker process of <c>--jobs</c>: reads round numbers from standard input, one a line, plays each on its own
/// data folder and answers with the round's outcome as one JSON line. Ends when standard input closes.
/// </summary>
internal static class WorkerLoop
{
    public static int Run(HeadlessSession session, RoundSettings settings, ulong runSeed, TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var round) || round < 1)
            {
                session.Log.Error($"A worker was sent '{line}' where a round number belongs.");
                return ExitCodes.Failure;
            }
            var outcome = LocalRounds.PlayRound(session, settings, runSeed, round);
            output.WriteLine(JsonSerializer.Serialize(outcome, WorkerJson.Default.RoundOutcome));
            output.Flush();
        }
        return ExitCodes.Ok;
    }
}
