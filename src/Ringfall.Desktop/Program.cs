using System.Runtime.CompilerServices;
using Ringfall.Desktop.Audio;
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
            var terminal = !Console.IsErrorRedirected;
            return HeadlessRun.Run(options, Console.Out, terminal ? Console.Error : HeadlessRun.BatchedError(), terminal);
        }
        return Windowed(options);
    }

    /// <summary>
    /// The windowed game. Out of line so that compiling <see cref="Main"/> just in time, with optimisation, never
    /// inlines window code and loads the window library into a headless run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Windowed(LaunchOptions options)
    {
        // The window opens and gets ready to draw while the game starts on another thread, so the two longest
        // waits of a start overlap. A scene that does not exist is reported before any window opens.
        var starting = Task.Run(() => Start(options));
        if (!IsKnownScene(options.Scene) && starting.GetAwaiter().GetResult().Session is null)
        {
            return starting.Result.Code;
        }
        // The font's glyphs are rasterised meanwhile too: that needs no window, only uploading them does.
        var window = OpenedWindow.HasDisplay ? OpenedWindow.Open(Task.Run(() => FontSet.Bake(ContentPaths.Fonts))) : null;
        var (session, sound, startCode) = starting.GetAwaiter().GetResult();
        if (session is null)
        {
            window?.Dispose();
            return startCode;
        }
        using (session)
        using (sound)
        {
            try
            {
                return GameWindow.Run(session, options, window, sound);
            }
            catch (Exception e)
            {
                session.Log.Exception(e, "the game window");
                return ExitCodes.Failure;
            }
        }
    }

    /// <summary>The game, and its sound device opened (and the sounds made) on the same thread while the window opens.</summary>
    private static (GameSession? Session, SoundPlayer? Sound, int Code) Start(LaunchOptions options)
    {
        var session = GameSession.Start(options, Console.Error, logToConsole: true, out var code);
        var sound = session is null || !OpenedWindow.HasDisplay ? null : SoundPlayer.Open(new RaylibAudioBackend(), session.Log);
        return (session, sound, code);
    }

    private static bool IsKnownScene(int? scene) => scene is null or (>= SceneList.Menu and <= SceneList.LastArena);
}
