using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Window;

namespace Ringfall.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parse = LaunchCommandLine.Parse(args, Console.Out, Console.Error);
        if (parse.Options is not LaunchOptions options)
        {
            return parse.ExitCode;
        }
        if (options.Headless is not null)
        {
            return HeadlessRun.Run(options, Console.Out, Console.Error, errorIsTerminal: !Console.IsErrorRedirected);
        }
        using var session = GameSession.Start(options, Console.Error, logToConsole: true, out var startCode);
        if (session is null)
        {
            return startCode;
        }
        try
        {
            return GameWindow.Run(session, options);
        }
        catch (Exception e)
        {
            session.Log.Exception(e, "the game window");
            return ExitCodes.Failure;
        }
    }
}
