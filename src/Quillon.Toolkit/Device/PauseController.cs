using Evac.Engine;

/// <summary>
/// Turns the operating system's pause and resume of the application into game pause, a resume countdown on the real-time
/// clock and resume events. It changes neither the time scale nor the screen: what pause means is bound to its events.
/// </summary>
public class PauseController : Behaviour
{
    /// <summary>When clear, system pause and resume are ignored while running in the editor.</summary>
    public bool pauseInEditor;

    /// <summary>Seconds of countdown before the game resumes; below 1 resumes at once.</summary>
    public int resumingCountdown = 3;

    /// <summary>Resume by itself when the application comes back.</summary>
    public bool autoResume = true;

    public EditorEvent onGamePaused = new();

    /// <summary>Raised when the countdown starts.</summary>
    public EditorEvent onGameResuming = new();

    public EditorEvent onGameResumed = new();

    /// <summary>A game is running and may be paused.</summary>
    public bool Started { get; private set; }

    /// <summary>The game is paused, also during the countdown.</summary>
    public bool Paused { get; private set; }

    /// <summary>The countdown runs.</summary>
    public bool Resuming { get; private set; }

    /// <summary>Real-time clock reading when the countdown started, in seconds.</summary>
    float resumingTime;

    /// <summary>Seconds left of the countdown, from <see cref="resumingCountdown"/> down to 0; 0 once it is over.</summary>
    public float ResumingRemainingTime
    {
        get
        {
            var elapsed = Time.RealTime - resumingTime;
            return elapsed <= resumingCountdown ? resumingCountdown - elapsed : 0f;
        }
    }

    public void StartGame()
    {
        Started = true;
        Paused = false;
        Resuming = false;
    }

    public void StopGame()
    {
        Started = false;
        Paused = false;
        Resuming = false;
    }

    /// <summary>Only when enabled and a game is started: raises <see cref="onGamePaused"/>, then <see cref="Paused"/> becomes true.</summary>
    public void Pause()
    {
        if (!Enabled || !Started)
            return;
        Resuming = false;
        onGamePaused.Invoke();
        Paused = true;
    }

    /// <summary>Starts the countdown (raising <see cref="onGameResuming"/>), or with a countdown below 1 resumes at once. Does not check <see cref="Paused"/> or <see cref="Started"/>.</summary>
    public void Resume()
    {
        if (resumingCountdown >= 1)
        {
            Resuming = true;
            onGameResuming.Invoke();
            resumingTime = Time.RealTime;
        }
        else
        {
            CompleteResume();
        }
    }

    void CompleteResume()
    {
        Resuming = false;
        onGameResumed.Invoke();
        Paused = false;
    }

    /// <summary>Each frame: ends the countdown on the first frame more than <see cref="resumingCountdown"/> real seconds after it started.</summary>
    protected override void Update()
    {
        if (Resuming && Time.RealTime - resumingTime > resumingCountdown)
            CompleteResume();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (Application.IsEditor && !pauseInEditor)
            return;
        if (pauseStatus)
        {
            if (!Paused && Started)
                Pause();
        }
        else if (Paused && Started && autoResume)
        {
            Resume();
        }
    }
}
