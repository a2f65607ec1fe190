using System.Globalization;
using Evac.Engine;
using Quillon.Toolkit;

/// <summary>
/// Reports the progress of each game to the analytics service and starts the social network SDK. It only listens to the
/// core controller's events; nothing depends on it. Per moment the "game" event goes before the "level_N" event, where N
/// counts levels from 1.
/// </summary>
public class AnalyticsController : Behaviour
{
    /// <summary>The application controller, through which the core controller is reached. Required.</summary>
    [EditorSet] AppController? app;

    /// <summary>The application controller, for code that wires the scene; set it before the first frame.</summary>
    public AppController? App
    {
        get => app;
        set => app = value;
    }

    CoreController Core => app!.coreGame!;

    /// <summary>Before the first frame: subscribes to the game's start, win and game over, starts the social SDK, then sets the build version.</summary>
    protected override void Start()
    {
        var core = Core;
        core.onGameStarted.AddListener(OnGameStarted);
        core.onGameWon.AddListener(OnGameWon);
        core.onGameOver.AddListener(OnGameOver);
        SocialSdk.Service.Init();
        var version = VersionUtils.GetVersionData();
        if (version == null)
            Log.Warning("No version data found: the analytics build version is not set", this);
        else
            Analytics.Service.ConfigureBuild(version.GetVersionName());
    }

    protected override void OnDestroy()
    {
        if (app.IsAlive() && app!.coreGame.IsAlive())
        {
            Core.onGameStarted.RemoveListener(OnGameStarted);
            Core.onGameWon.RemoveListener(OnGameWon);
            Core.onGameOver.RemoveListener(OnGameOver);
        }
    }

    void OnGameStarted()
    {
        Analytics.Service.NewProgressionEvent(ProgressionStatus.Start, "game");
        Analytics.Service.NewProgressionEvent(ProgressionStatus.Start, "level_" + GetLevelTrackingIndex());
    }

    void OnGameWon() => SendEnd(ProgressionStatus.Complete);

    void OnGameOver() => SendEnd(ProgressionStatus.Fail);

    void SendEnd(ProgressionStatus status)
    {
        var score = unchecked((int)(Core.scoreController?.Score ?? 0));
        Analytics.Service.NewProgressionEvent(status, "game", score);
        Analytics.Service.NewProgressionEvent(status, "level_" + GetLevelTrackingIndex(), score);
    }

    /// <summary>The played level counted from 1, in decimal: level index 0 is "1". The index stays that of the game until the next warm-up.</summary>
    string GetLevelTrackingIndex() => unchecked(Core.CurrentLevelIdx + 1).ToString(CultureInfo.InvariantCulture);
}
