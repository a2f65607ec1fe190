/// <summary>
/// The pause screen over a running game. It follows the scene's <see cref="PauseController"/>: shown (time scale 0) when
/// the game is paused, a resume countdown on the real-time clock after "resume", hidden (time scale 1) once the game
/// resumes. The pause controller is told of each game's start and end. The back key resumes.
/// </summary>
public class UIPause : UIMenu
{
    public PauseController? pauseController;
    /// <summary>Resume and quit buttons, hidden during the countdown.</summary>
    public SceneObject? buttonsCont;
    /// <summary>Holds the countdown text, shown during the countdown.</summary>
    public SceneObject? countdownCont;
    public TextWrapper? countdownText;

    int shownSeconds = -1;

    public override void OnSetup()
    {
        var pause = pauseController!;
        pause.onGamePaused.AddListener(OnPaused);
        pause.onGameResuming.AddListener(OnResuming);
        pause.onGameResumed.AddListener(OnResumed);
        var core = appController!.coreGame!;
        core.onGameStarted.AddListener(pause.StartGame);
        core.onGameWon.AddListener(StopGame);
        core.onGameOver.AddListener(StopGame);
        appController.onGameExited.AddListener(StopGame);
    }

    /// <summary>Resume button: starts the countdown.</summary>
    public void Resume()
    {
        if (pauseController!.Paused && !pauseController.Resuming)
            pauseController.Resume();
    }

    /// <summary>Quit button: leaves the game for the main menu.</summary>
    public void Quit() => appController!.Quit();

    /// <summary>The back key resumes a paused game.</summary>
    public override bool OnBack()
    {
        Resume();
        return true;
    }

    protected override void Update()
    {
        if (!pauseController!.Resuming || !countdownText.IsAlive())
            return;
        var seconds = (int)MathF.Ceiling(pauseController.ResumingRemainingTime);
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        var manager = Quillon.Toolkit.Localization.LocalizationManager.Instance;
        countdownText!.text = manager != null ? manager.LocalizeFormat("pause_resuming", seconds) : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void OnPaused()
    {
        Time.TimeScale = 0f;
        Show();
        ShowCountdown(false);
    }

    void OnResuming()
    {
        shownSeconds = -1;
        ShowCountdown(true);
    }

    void OnResumed()
    {
        Time.TimeScale = 1f;
        Hide();
    }

    /// <summary>A game that ends or is left while paused runs on at normal speed (the next screens and warm-up need it).</summary>
    void StopGame()
    {
        var wasPaused = pauseController!.Paused;
        pauseController.StopGame();
        if (wasPaused)
        {
            Time.TimeScale = 1f;
            Hide();
        }
    }

    void ShowCountdown(bool counting)
    {
        buttonsCont?.SetActive(!counting);
        countdownCont?.SetActive(counting);
    }
}

/// <summary>Pauses the started game when the window loses the focus (the desktop's counterpart of the phone going to the background).</summary>
public class PauseOnFocusLoss : Behaviour
{
    public PauseController? pauseController;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var pause = pauseController!;
        if (!hasFocus && pause.Started && !pause.Paused)
            pause.Pause();
    }
}
