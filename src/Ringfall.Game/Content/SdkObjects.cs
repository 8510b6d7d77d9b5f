using Ringfall.Engine.Scenes;
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Content;

/// <summary>The reporter and the start-up of the outside services, given the services the game was started with.</summary>
public static class SdkObjects
{
    public const string StartUpName = "FBSDK";

    public static HandlerSDK AddReporter(GameObject host, GameServices services)
    {
        var sdk = host.AddComponent<HandlerSDK>();
        sdk.Analytics = services.Analytics;
        sdk.Social = services.Social;
        return sdk;
    }

    /// <summary>The start-up on an object of its own, since it outlives its scene; the first scene's copy is the one that stays.</summary>
    public static FBSDK AddStartUp(Scene scene, GameServices services)
    {
        var startUp = scene.CreateObject(StartUpName).AddComponent<FBSDK>();
        startUp.Analytics = services.Analytics;
        startUp.Social = services.Social;
        startUp.ApiKey = services.AnalyticsKey;
        return startUp;
    }
}
