namespace Ringfall.Game.Analytics;

/// <summary>The social network's SDK: start-up with its handlers, app activation and its event log.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onHide"/> gets true when the game is shown again, false when covered.</summary>
    void Init(Action onInitComplete, Action<bool> onHide);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, EventParameters parameters);
}
