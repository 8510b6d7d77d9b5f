using Ringfall.Desktop.Headless;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Window;
using Ringfall.Game.Content;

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
        // The window opens and gets ready to draw while the game starts on another thread, so the two longest
        // waits of a start overlap. A scene that does not exist is reported before any window opens.
        var starting = Task.Run(() => Start(options));
        if (!IsKnownScene(options.Scene) && starting.GetAwaiter().GetResult().Session is null)
        {
            return starting.Result.Code;
        }
        // The font's glyphs are rasterised meanwhile too: that needs no window, only uploading them does.
        var window = OpenedWindow.HasDisplay ? OpenedWindow.Open(Task.Run(() => FontSet.Bake(ContentPaths.Fonts))) : null;
        var (session, startCode) = starting.GetAwaiter().GetResult();
        if (session is null)
        {
            window?.Dispose();
            return startCode;
        }
        using (session)
        {
            try
            {
                return GameWindow.Run(session, options, window);
            }
            catch (Exception e)
            {
                session.Log.Exception(e, "the game window");
                return ExitCodes.Failure;
            }
        }
    }

    private static (GameSession? Session, int Code) Start(LaunchOptions options)
    {
        var session = GameSession.Start(options, Console.Error, logToConsole: true, out var code);
        return (session, code);
    }

    private static bool IsKnownScene(int? scene) => scene is null or (>= SceneList.Menu and <= SceneList.LastArena);
}
