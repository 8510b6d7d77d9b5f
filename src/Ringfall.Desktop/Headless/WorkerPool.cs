using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ringfall.Engine.Storage;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// <c>--jobs J</c>: J worker processes of this same executable, each on its own data folder under the run's
/// (<c>workers/1</c> … <c>workers/J</c>, starting from a copy of the run's settings), take the rounds one at a time
/// as they come free. Rounds do not depend on each other, so round i, seeded from the run's seed and i, comes out
/// alike whichever worker plays it. The outcomes come back in round order with the balances and the played-games
/// count carried on from the run's own store, round by round, as one process playing them all would have them; the
/// run's store ends where that process would have left it.
/// </summary>
internal sealed class WorkerPool : IRoundSource
{
    public const string WorkersFolder = "workers";

    private const string InfoPrefix = "[info] ";

    private readonly HeadlessSession _session;
    private readonly StatusConsole _console;
    private readonly List<Process> _workers = [];
    private readonly List<Thread> _threads = [];
    private readonly BlockingCollection<Answer> _answers = [];
    private int _next;
    private int _rounds;

    public WorkerPool(HeadlessSession session, StatusConsole console, IReadOnlyList<string> workerArgs, int jobs)
    {
        _session = session;
        _console = console;
        // The first round's menu would write a first start into a fresh store; the workers copy the store, so it
        // gets those values here, in the same order, and ends as one process playing every round leaves it.
        PlayerCustomizationMenu.ApplyFirstStart(session.Store);
        for (var w = 1; w <= jobs; w++)
        {
            _workers.Add(StartWorker(w, workerArgs));
        }
    }

    public IEnumerable<RoundOutcome> Play(int rounds)
    {
        _rounds = rounds;
        for (var w = 0; w < _workers.Count; w++)
        {
            var worker = _workers[w];
            var number = w + 1;
            var thread = new Thread(() => Serve(worker, number)) { IsBackground = true, Name = $"worker {number}" };
            _threads.Add(thread);
            thread.Start();
        }

        var store = _session.Store;
        var balance = store.GetInt(PrefsKeys.Coins);
        var played = store.GetInt(PrefsKeys.TotalPlayedGames);
        var waiting = new Dictionary<int, RoundOutcome>();
        for (var round = 1; round <= rounds;)
        {
            var answer = _answers.Take();
            if (answer.Outcome is null)
            {
                throw new InvalidOperationException(answer.Problem);
            }
            waiting[answer.Round] = answer.Outcome;
            // A worker's round end: what it logged up to there is worth keeping.
            _console.Flush();
            while (waiting.Remove(round, out var outcome))
            {
                var carried = CarryOn(outcome, ref balance, ref played);
                // Written as it goes, so a run stopped half-way leaves the store as one process would have.
                store.SetInt(PrefsKeys.Coins, balance);
                store.SetInt(PrefsKeys.TotalPlayedGames, played);
                yield return carried;
                round++;
            }
        }
    }

    /// <summary>The round's balances and count as they stand after the rounds before it, in one store.</summary>
    private RoundOutcome CarryOn(RoundOutcome o, ref int balance, ref int played)
    {
        if (!o.TimedOut && o.BalanceAfter - o.BalanceBefore != o.Reward)
        {
            _session.Log.Warning($"A worker's store moved by {o.BalanceAfter - o.BalanceBefore} coins in a round that rewarded {o.Reward}.");
        }
        var before = balance;
        if (!o.TimedOut)
        {
            balance = StoredProgress.Add(balance, o.Reward);
            played = StoredProgress.Add(played, 1);
        }
        return o with { BalanceBefore = before, BalanceAfter = balance, PlayedGames = played };
    }

    private void Serve(Process worker, int number)
    {
        try
        {
            int round;
            while ((round = Interlocked.Increment(ref _next)) <= _rounds)
            {
                worker.StandardInput.WriteLine(round.ToString(CultureInfo.InvariantCulture));
                worker.StandardInput.Flush();
                var line = worker.StandardOutput.ReadLine();
                var outcome = line is null ? null : JsonSerializer.Deserialize(line, WorkerJson.Default.RoundOutcome);
                if (outcome is null)
                {
                    _answers.Add(new Answer(round, null, $"Worker {number} stopped before it answered for round {round}; its log is in {Folder(number)}."));
                    return;
                }
                _answers.Add(new Answer(round, outcome, null));
            }
            worker.StandardInput.Close();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            _answers.Add(new Answer(0, null, $"Worker {number} failed: {e.Message}"));
        }
    }

    private Process StartWorker(int number, IReadOnlyList<string> workerArgs)
    {
        var folder = Folder(number);
        Directory.CreateDirectory(folder);
        // Each worker starts from the run's settings: the same skin, weapon and cart in use.
        var prefs = Path.Combine(folder, JsonFileSettingsStore.FileName);
        if (File.Exists(_session.Store.FilePath))
        {
            File.Copy(_session.Store.FilePath, prefs, overwrite: true);
        }
        else if (File.Exists(prefs))
        {
            File.Delete(prefs);
        }

        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (IsDotnetHost(start.FileName))
        {
            // The game's own library beside the host, as it was started.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(WorkerPool).Assembly.GetName().Name + ".dll"));
        }
        foreach (var a in workerArgs)
        {
            start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);

        var process = Process.Start(start) ?? throw new InvalidOperationException($"Worker {number} could not be started.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            // The worker's info lines may wait here as they waited there; anything else (a warning, an error, what
            // the runtime says of a crash) goes out at once.
            var line = $"worker {number}: {e.Data}";
            if (e.Data.StartsWith(InfoPrefix, StringComparison.Ordinal))
            {
                _console.Hold(line);
            }
            else
            {
                _console.WriteLine(line);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private string Folder(int number) =>
        Path.Combine(_session.DataFolder, WorkersFolder, number.ToString(CultureInfo.InvariantCulture));

    private static bool IsDotnetHost(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        foreach (var worker in _workers)
        {
            try
            {
                worker.StandardInput.Close();
                if (!worker.WaitForExit(TimeSpan.FromSeconds(10)))
                {
                    worker.Kill(entireProcessTree: true);
                }
                worker.WaitForExit();
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
            worker.Dispose();
        }
        _answers.Dispose();
    }

    private sealed record Answer(int Round, RoundOutcome? Outcome, string? Problem);
}
