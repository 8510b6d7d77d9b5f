/*
 * Turns the program's arguments into launch options or an exit code. Parse declares the options,
 * and small parser functions for the number options replace the library's messages with their own.
 * Arguments the library accepts are then gathered into one LaunchOptions, and two validators check
 * values against the disk, the scene range and each other. Each problem is a line of text in a
 * list, and one non-empty list is enough to refuse the start. The checks look at the disk but
 * create nothing there.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Input;
using Ringfall.Game.Autoplay;
using Ringfall.Game.Content;

namespace Ringfall.Desktop.Launch;

/// <summary>
/// The command line. No arguments opens the window on the menu. Mistakes print one line each and a hint,
/// and end the program with <see cref="ExitCodes.BadArguments"/>; help and version print and end with 0.
/// </summary>
internal static class LaunchCommandLine
{
    public const string Program = "ringfall";

    /// <summary>
    /// Works in three stages, each able to end the call: parse errors, then help or version, then
    /// the program's own checks. The result carries options only when the last stage finds no
    /// problem, so a caller can test Options for null and otherwise return the exit code.
    /// </summary>
    public static LaunchParse Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for settings and the log (default: $XDG_DATA_HOME/ringfall, else ~/.local/share/ringfall).",
            HelpName = "DIR",
        };
        var seed = new Option<ulong?>("--seed")
        {
            Description = "Seed for the game's random source, so a run can be replayed.",
            HelpName = "N",
            CustomParser = ParseSeed,
        };
        // The parser refuses only numbers below 0. The upper limit is left to Validate, so 9 gets
        // through here and is turned down there with the valid range.
        var scene = new Option<int?>("--scene")
        {
            Description = "Start in the scene with this build index (0 the menu, 1 to 5 the arenas).",
            HelpName = "K",
            CustomParser = r => ParseCount(r, "--scene", 0),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Render --frames frames, save the last one to FILE as PNG and exit.",
            HelpName = "FILE",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Number of frames to render before the screenshot (at least 1).",
            HelpName = "N",
            CustomParser = r => ParseCount(r, "--frames", 1),
        };
        var input = new Option<string?>("--input")
        {
            Description = "Play the input script FILE into the window frame by frame (mouse, keys, gamepad stick); see the README.",
            HelpName = "FILE",
        };
        var dev = new Option<bool>("--dev")
        {
            Description = "Development keys in the arenas: K knocks out the enemy nearest the player, P knocks out the player.",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: the autopilot plays --rounds rounds and each round's result is printed as a JSON line.",
        };
        // Nullable with no default set here; the default of 1 is filled in when HeadlessOptions is
        // built.
        var rounds = new Option<int?>("--rounds")
        {
            Description = "With --headless: how many rounds to play back to back (default 1).",
            HelpName = "N",
            CustomParser = r => ParseCount(r, "--rounds", 1),
        };
        var shop = new Option<bool>("--shop")
        {
            Description = "With --headless: between rounds the autopilot buys the next weapon or cart it can afford.",
        };
        var maxRoundSeconds = new Option<double?>("--max-round-seconds")
        {
            Description = "With --headless: a round still running after T simulated seconds ends as timed out (default 600).",
            HelpName = "T",
            CustomParser = ParseSeconds,
        };
        var jobs = new Option<int?>("--jobs")
        {
            Description = "With --headless: play the rounds in J worker processes, each with its own data folder under the data folder.",
            HelpName = "J",
            CustomParser = r => ParseCount(r, "--jobs", 1),
        };
        var report = new Option<string?>("--report")
        {
            Description = "With --headless: write rounds.csv and the balance chart balance.png into DIR.",
            HelpName = "DIR",
        };
        // A worker of --jobs: reads round numbers on standard input and answers each with its result.
        var worker = new Option<bool>("--worker") { Hidden = true };
        // An option is recognised only if it is listed here; one that is declared above but left
        // out would be rejected on the command line as unknown.
        var root = new RootCommand("Ringfall: a 3D arena brawler of spinning blade rings.")
        {
            dataDir, seed, scene, screenshot, frames, input, dev, headless, rounds, shop, maxRoundSeconds, jobs, report, worker,
        };

        var result = root.Parse(args);
        // Holds the library's own errors and those the custom parsers added with AddError.
        // Stopping here keeps a value that failed to parse from being read below as if it had not
        // been given.
        if (result.Errors.Count > 0)
        {
            return Fail(error, result.Errors.Select(e => e.Message));
        }
        // The root command is given no action of its own, so an ordinary start has none and goes
        // on to the checks.
        if (result.Action is not null)
        {
            // --help or --version: let the library print it.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return LaunchParse.Exit(code);
        }

        var problems = new List<string>();
        var script = ReadScript(result.GetValue(input), problems);
        // Headless stays null without --headless, which is how later code tells the two modes
        // apart. Defaults are applied only here: "--headless --jobs 4" gives 1 round, 4 jobs and
        // the default time limit.
        var options = new LaunchOptions(
            result.GetValue(dataDir),
            result.GetValue(seed),
            result.GetValue(scene),
            result.GetValue(screenshot),
            result.GetValue(frames),
            script,
            result.GetValue(dev),
            result.GetValue(headless) ? new HeadlessOptions(
                result.GetValue(rounds) ?? 1,
                result.GetValue(jobs) ?? 1,
                result.GetValue(maxRoundSeconds) ?? RoundSettings.DefaultMaxSeconds,
                result.GetValue(shop),
                result.GetValue(report),
                result.GetValue(worker)) : null);
        problems.AddRange(Validate(options));
        // The parse result is passed too because, without --headless, the options record has
        // dropped the values of these options. A new headless-only option must join this list to
        // be refused in a windowed start.
        problems.AddRange(ValidateHeadless(options, result, [rounds, shop, maxRoundSeconds, jobs, report, worker]));
        return problems.Count > 0 ? Fail(error, problems) : LaunchParse.Start(options);
    }

    // The library's own messages name the CLR type ("System.Nullable`1[System.UInt64]"); these say it in words.
    private static ulong? ParseSeed(ArgumentResult r)
    {
        var text = LastToken(r);
        // NumberStyles.None takes digits alone, so "-1", " 7" and "1,000" fail, as does a number
        // too large for 64 bits.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        // The added error makes Parse stop, so the null returned next is not mistaken for a
        // missing --seed.
        r.AddError($"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return null;
    }

    private static int? ParseCount(ArgumentResult r, string option, int min)
    {
        var text = LastToken(r);
        // A sign is allowed, so "-3" parses and then fails the minimum, while "+5" is accepted.
        // Text, overflow and too small a number all end in the same message. With min 1, "0" is
        // refused; with min 0 it passes.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }
        r.AddError($"{option} needs a whole number of at least {min}, not '{text}'.");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        var text = LastToken(r);
        // The float style accepts "0.5" and "1e3" (1000), with a point as decimal mark whatever
        // the system's locale. NaN and infinity can parse as well, so they are ruled out
        // separately.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value > 0)
        {
            return value;
        }
        r.AddError($"--max-round-seconds needs a number of seconds above 0, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Null means either no --input or an unreadable file; only the second adds to problems.
    /// </summary>
    private static InputScript? ReadScript(string? path, List<string> problems)
    {
        if (path is null)
        {
            return null;
        }
        string text;
        try
        {
            // An empty path throws ArgumentException, which the filter below turns into a problem
            // line like any other failed read.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"--input cannot read '{path}': {e.Message}");
            return null;
        }
        var script = InputScript.Parse(text, out var lines);
        // Each faulty script line becomes its own problem, prefixed with the path. The script is
        // still returned, but Parse discards it when there are problems.
        problems.AddRange(lines.Select(l => $"--input {path}, {l}"));
        return script;
    }

    /// <summary>
    /// With no token the text is empty, which the number parsers refuse like other bad text.
    /// </summary>
    private static string LastToken(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    private static List<string> Validate(LaunchOptions o)
    {
        var problems = new List<string>();
        // Null is an option not given, blank is one given without a usable name; only the second
        // is a mistake.
        if (o.DataDir is not null && string.IsNullOrWhiteSpace(o.DataDir))
        {
            problems.Add("--data-dir needs a folder name.");
        }
        if (o.Screenshot is not null && string.IsNullOrWhiteSpace(o.Screenshot))
        {
            problems.Add("--screenshot needs a file name.");
        }
        // True when exactly one of the two was given.
        if ((o.Screenshot is null) != (o.Frames is null))
        {
            problems.Add("--screenshot and --frames go together: give both or neither.");
        }
        // Everything is checked here, before the data folder is made or its files are read.
        if (o.Scene is int scene && scene > SceneList.LastArena)
        {
            problems.Add($"--scene: there is no scene {scene}; build indices are {SceneList.Menu} to {SceneList.LastArena}.");
        }
        // Blank names were reported above, so they are skipped here to give one message for one
        // mistake. A blank --report is likewise left to ValidateHeadless.
        if (!string.IsNullOrWhiteSpace(o.DataDir) && FolderProblem(o.DataDir) is { } data)
        {
            problems.Add($"--data-dir '{o.DataDir}' {data}");
        }
        if (!string.IsNullOrWhiteSpace(o.Screenshot) && FileProblem(o.Screenshot) is { } shot)
        {
            problems.Add($"--screenshot '{o.Screenshot}' {shot}");
        }
        if (o.Headless?.Report is { } report && !string.IsNullOrWhiteSpace(report) && FolderProblem(report) is { } rep)
        {
            problems.Add($"--report '{report}' {rep}");
        }
        return problems;
    }

    /// <summary>Why a folder of that name cannot be used or made, or null: a file in the way, a bad name.</summary>
    private static string? FolderProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a usable folder name ({e.Message})";
        }
        // Climbs from the full path towards the root, and the nearest thing that exists decides.
        // For /a/b/c where /a/b is a file, the first step finds nothing and the second reports
        // /a/b as in the way.
        for (var at = full; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
            {
                return at == full ? "is a file, not a folder." : $"cannot be made: '{at}' is a file.";
            }
            if (Directory.Exists(at))
            {
                // A folder here means that what is missing below it has no file in its way, so
                // climbing further is pointless.
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// An existing file is no problem; only a folder of that name or a file among its parent
    /// folders is.
    /// </summary>
    private static string? FileProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"is not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full))
        {
            return "is a folder, not a file.";
        }
        var parent = Path.GetDirectoryName(full);
        // The writer makes missing folders; only a file standing where one must go stops it.
        return parent is null || FolderProblem(parent) is null ? null : "cannot be written: a file stands where its folder must go.";
    }

    /// <summary>The headless options go with <c>--headless</c> only, and the window's options never do.</summary>
    private static List<string> ValidateHeadless(LaunchOptions o, ParseResult result, Option[] headlessOnly)
    {
        var problems = new List<string>();
        if (o.Headless is not { } h)
        {
            foreach (var option in headlessOnly)
            {
                // Implicit marks a result the library filled in itself. The test is whether the
                // option was typed, not its value, so "--jobs 1" without --headless is refused
                // although 1 is the default.
                if (result.GetResult(option) is { Implicit: false })
                {
                    problems.Add($"{option.Name} goes with --headless.");
                }
            }
            return problems;
        }
        foreach (var (given, name) in new[] { (o.Screenshot is not null, "--screenshot"), (o.Frames is not null, "--frames"), (o.Input is not null, "--input"), (o.Dev, "--dev") })
        {
            if (given)
            {
                problems.Add($"{name} is for the window; --headless opens none.");
            }
        }
        // Narrower than the check in Validate: the menu, scene 0, is a valid start for the window
        // but not a round to play. No --scene at all is accepted.
        if (o.Scene is int scene && (scene < SceneList.FirstArena || scene > SceneList.LastArena))
        {
            problems.Add($"--scene with --headless needs an arena, {SceneList.FirstArena} to {SceneList.LastArena}, not {scene}.");
        }
        if (h.Report is not null && string.IsNullOrWhiteSpace(h.Report))
        {
            problems.Add("--report needs a folder name.");
        }
        // Jobs is 1 when not given, so --shop alone passes and "--shop --jobs 2" does not.
        if (h.Shop && h.Jobs > 1)
        {
            problems.Add(HeadlessShop.NeedsOneJob);
        }
        return problems;
    }

    /// <summary>
    /// Both refusals in Parse end here, so library errors and the program's own look alike: one
    /// prefixed line each, then the hint once.
    /// </summary>
    private static LaunchParse Fail(TextWriter error, IEnumerable<string> problems)
    {
        foreach (var p in problems)
        {
            error.WriteLine($"{Program}: {p}");
        }
        error.WriteLine($"Run '{Program} --help' to see the options.");
        return LaunchParse.Exit(ExitCodes.BadArguments);
    }
}
