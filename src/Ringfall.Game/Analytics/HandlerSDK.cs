using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Analytics;

/// <summary>Reports round starts, round ends and purchases to the analytics client and the social SDK.</summary>
public sealed class HandlerSDK : Behaviour
{
    public int currenttotalPlayedGames;
    public int currentLevelID;

    private IAnalyticsClient? _analytics;
    private ISocialSdk? _social;

    /// <summary>Given by the scene builder; a reporter left without one is a set-up fault of its scene.</summary>
    public IAnalyticsClient Analytics
    {
        get => _analytics ?? throw new InvalidOperationException($"{nameof(HandlerSDK)} on '{GameObject.Name}' was given no analytics client.");
        set => _analytics = value;
    }

    public ISocialSdk Social
    {
        get => _social ?? throw new InvalidOperationException($"{nameof(HandlerSDK)} on '{GameObject.Name}' was given no social SDK.");
        set => _social = value;
    }

    public void OnGameStarted(int totalPlayedGames, int levelID)
    {
        currenttotalPlayedGames = totalPlayedGames;
        currentLevelID = levelID;

        var social = new EventParameters().Add("fb_level", totalPlayedGames + 1);
        if (Social.IsInitialized)
        {
            Social.LogAppEvent("Level_started", null, social);
        }

        var analytics = new EventParameters()
            .Add("levels_amount", totalPlayedGames + 1)
            .Add("level_id", levelID);
        Analytics.ReportEvent("level_start", analytics);
        Analytics.SendEventsBuffer();
    }

    public void OnGameEnd(bool isPlayerWin, int destroyedEnemiesCount)
    {
        // The level number comes from the round start, so start and end of one round agree.
        Social.LogAppEvent("fb_mobile_level_achieved", null,
            new EventParameters().Add("fb_level", currenttotalPlayedGames + 1));

        var analytics = new EventParameters()
            .Add("level", currenttotalPlayedGames + 1)
            .Add("level_id", currentLevelID)
            .Add("result", isPlayerWin ? "win" : "lose")
            .Add("progress", destroyedEnemiesCount);
        Analytics.ReportEvent("level_finish", analytics);
        Analytics.SendEventsBuffer();
    }

    public void OnBuyingItem(string itemType, int itemID)
    {
        Analytics.ReportEvent("new_item", new EventParameters().Add("item_type", itemType).Add("item_id", itemID));
        Analytics.SendEventsBuffer();
    }
}
