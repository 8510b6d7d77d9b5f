using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Analytics;

/// <summary>
/// Starts the outside services once per process: the social SDK (with its activation report and the pause while
/// it covers the game) and the analytics client with its configuration. Lives on an object that survives scene
/// loads; a copy that comes with a later scene removes itself.
/// </summary>
public sealed class FBSDK : Behaviour
{
    public const int SessionTimeoutSeconds = 300;
    public const string InitFailedLine = "The social SDK failed to initialise; the game goes on without it.";
    public const string NoKeyLine = "No analytics key is set (RINGFALL_ANALYTICS_KEY or \"analyticsKey\" in config.json); analytics events stay in the local file.";
    public const string BadKeyLine = "The analytics key is not a 36-character UUID (8-4-4-4-12 hexadecimal digits); analytics events stay in the local file.";

    /// <summary>The instance that survives.</summary>
    public static FBSDK? fbsdk;

    private IAnalyticsClient? _analytics;
    private ISocialSdk? _social;

    /// <summary>Given by the scene builder, like the reporter's.</summary>
    public IAnalyticsClient Analytics
    {
        get => _analytics ?? throw new InvalidOperationException($"{nameof(FBSDK)} on '{GameObject.Name}' was given no analytics client.");
        set => _analytics = value;
    }

    public ISocialSdk Social
    {
        get => _social ?? throw new InvalidOperationException($"{nameof(FBSDK)} on '{GameObject.Name}' was given no social SDK.");
        set => _social = value;
    }

    /// <summary>The configured key as given (a setting, never part of the code); checked before use, never logged.</summary>
    public string? ApiKey { get; set; }

    protected override void Awake()
    {
        if (!fbsdk.Alive())
        {
            fbsdk = this;
        }
        else if (!ReferenceEquals(fbsdk, this))
        {
            Scene.Destroy(GameObject);
        }

        if (Social.IsInitialized)
        {
            Social.ActivateApp();
        }
        else
        {
            Social.Init(InitCallback, OnGameShown);
        }
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (ApiKey is null)
        {
            Log.Info(NoKeyLine);
            return;
        }
        if (!AnalyticsKey.IsValid(ApiKey))
        {
            Log.Info(BadKeyLine);
            return;
        }
        Analytics.Activate(new AnalyticsConfig(ApiKey, SessionTimeoutSeconds));
    }

    public void InitCallback()
    {
        if (Social.IsInitialized)
        {
            Social.ActivateApp();
        }
        else
        {
            Log.Info(InitFailedLine);
        }
    }

    /// <summary>The social SDK covers the game (false) or shows it again (true): time-driven play stops meanwhile.</summary>
    public void OnGameShown(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
