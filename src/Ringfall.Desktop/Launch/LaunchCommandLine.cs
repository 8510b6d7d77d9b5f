using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ringfall.Desktop.Input;

namespace Ringfall.Desktop.Launch;

/// <summary>
/// The command line. No arguments opens the window on the menu. Mistakes print one line each and a hint,
/// and end the program with <see cref="ExitCodes.BadArguments"/>; help and version print and end with 0.
/// </summary>
internal static class LaunchCommandLine
{
    public const string Program = "ringfall";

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
        var root = new RootCommand("Ringfall: a 3D arena brawler of spinning blade rings.")
        {
            dataDir, seed, scene, screenshot, frames, input, dev,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return Fail(error, result.Errors.Select(e => e.Message));
        }
        if (result.Action is not null)
        {
            // --help or --version: let the library print it.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return LaunchParse.Exit(code);
        }

        var problems = new List<string>();
        var script = ReadScript(result.GetValue(input), problems);
        var options = new LaunchOptions(
            result.GetValue(dataDir),
            result.GetValue(seed),
            result.GetValue(scene),
            result.GetValue(screenshot),
            result.GetValue(frames),
            script,
            result.GetValue(dev));
        problems.AddRange(Validate(options));
        return problems.Count > 0 ? Fail(error, problems) : LaunchParse.Start(options);
    }

    // The library's own messages name the CLR type ("System.Nullable`1[System.UInt64]"); these say it in words.
    private static ulong? ParseSeed(ArgumentResult r)
    {
        var text = LastToken(r);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        r.AddError($"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return null;
    }

    private static int? ParseCount(ArgumentResult r, string option, int min)
    {
        var text = LastToken(r);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }
        r.AddError($"{option} needs a whole number of at least {min}, not '{text}'.");
        return null;
    }

    private static InputScript? ReadScript(string? path, List<string> problems)
    {
        if (path is null)
        {
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"--input cannot read '{path}': {e.Message}");
            return null;
        }
        var script = InputScript.Parse(text, out var lines);
        problems.AddRange(lines.Select(l => $"--input {path}, {l}"));
        return script;
    }

    private static string LastToken(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    private static List<string> Validate(LaunchOptions o)
    {
        var problems = new List<string>();
        if (o.DataDir is not null && string.IsNullOrWhiteSpace(o.DataDir))
        {
            problems.Add("--data-dir needs a folder name.");
        }
        if (o.Screenshot is not null && string.IsNullOrWhiteSpace(o.Screenshot))
        {
            problems.Add("--screenshot needs a file name.");
        }
        if ((o.Screenshot is null) != (o.Frames is null))
        {
            problems.Add("--screenshot and --frames go together: give both or neither.");
        }
        return problems;
    }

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
