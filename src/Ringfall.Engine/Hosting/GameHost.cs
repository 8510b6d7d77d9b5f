using Ringfall.Engine.Diagnostics;
using Ringfall.Engine.Storage;

namespace Ringfall.Engine.Hosting;

/// <summary>
/// A runtime with no window: an in-memory (or given) settings store, a seeded random source and a log that
/// keeps every line. Frames are stepped by hand with a fixed duration, exactly as the window steps them.
/// By default an error line fails the step that logged it, so a throwing hook fails the test that caused it;
/// tests that provoke errors on purpose say so with <see cref="ExpectErrors"/>.
/// </summary>
public sealed class GameHost
{
    public const float DefaultFrame = 1f / 60f;

    private int _errorsSeen;

    /// <param name="framesDrawn">Whether the runtime's frames count as drawn (see <see cref="GameRuntime.FramesDrawn"/>).</param>
    public GameHost(ulong seed = 1, ISettingsStore? settings = null, bool framesDrawn = true)
    {
        LogLines = new MemoryLogSink();
        var log = new Log().AddSink(LogLines);
        Runtime = new GameRuntime(settings ?? new MemorySettingsStore(), log, seed) { FramesDrawn = framesDrawn };
    }

    public GameRuntime Runtime { get; }
    public MemoryLogSink LogLines { get; }
    public bool ErrorsExpected { get; private set; }

    public GameHost ExpectErrors()
    {
        ErrorsExpected = true;
        return this;
    }

    public void Step(int frames = 1, float frameSeconds = DefaultFrame)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Tick(frameSeconds);
            ThrowOnNewErrors();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds, float frameSeconds = DefaultFrame)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        Step(frames, frameSeconds);
    }

    public void Load(int buildIndex)
    {
        Runtime.LoadSceneNow(buildIndex);
        ThrowOnNewErrors();
    }

    private void ThrowOnNewErrors()
    {
        // The log counts its errors, so a clean frame costs one comparison; the line is looked up only to fail.
        var count = Runtime.Log.ErrorCount;
        if (count == _errorsSeen)
        {
            return;
        }
        var first = _errorsSeen;
        _errorsSeen = count;
        if (!ErrorsExpected)
        {
            throw new UnexpectedErrorLogException(ErrorLine(first));
        }
    }

    private string ErrorLine(int index)
    {
        foreach (var (level, line) in LogLines.Lines)
        {
            if (level == LogLevel.Error && index-- == 0)
            {
                return line;
            }
        }
        return "(not kept)";
    }
}
