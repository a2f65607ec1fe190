using Evac.Engine.Input;
using Evac.Engine.Physics;

/// <summary>
/// Ties the game to the player's saved progress: warms up every game at the saved level, raises the level after a victory,
/// keeps the best score and the currency in the save data, and offers the operations the screens call. One per scene.
/// The cycle: start, <see cref="Quit"/> (warm-up behind the main menu), <see cref="Go"/>, won or lost, an end screen,
/// <see cref="Quit"/> again (the next level after a win, the same one after a loss).
/// </summary>
public partial class AppController : Behaviour
{
    public CoreController? coreGame;

    public SavedDataController? savedDataController;

    public MetaDef? metaDef;

    /// <summary>Raised by every <see cref="Quit"/>, before the warm-up: the application goes back to the main menu.</summary>
    public EditorEvent onGameExited = new();

    /// <summary>Raised after the saved currency changed (and was saved).</summary>
    public EditorEvent onCurrenciesChanged = new();

    /// <summary>Raised after a debug or reset operation changed the saved level.</summary>
    public EditorEvent onLevelChanged = new();

    /// <summary>Raised after a won game was recorded: level raised, best score compared, data saved.</summary>
    public EditorEvent onLevelCleared = new();

    /// <summary>Raised after a new best score was saved.</summary>
    public EditorEvent onBestScoreChanged = new();

    /// <summary>Asks for <see cref="Restart"/> at the next frame update (in built applications too); cleared after it.</summary>
    public bool needRestart;

    SavedData Data => savedDataController!.SavedData;

    /// <summary>
    /// Creation: 60 frames per second, transforms synchronised with physics only on request, and the core controller's
    /// events wired before anyone else's that subscribes later (so a win is recorded before the analytics hear of it).
    /// </summary>
    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        Physics.AutoSyncTransforms = false;
        var core = coreGame!;
        core.onGameStarted.AddListener(OnGameStarted);
        core.onGameOver.AddListener(OnGameOver);
        core.onGameWon.AddListener(OnGameEnded);
        core.currenciesController.onWinCurrencies += OnWinCurrency;
    }

    /// <summary>Before the first frame: warms up the first game at the saved level.</summary>
    protected override void Start() => Quit();

    /// <summary>Each frame: the pending restart; in the editor also R (restart), Q (quit) and U (next level).</summary>
    protected override void Update()
    {
        if (Application.IsEditor && Input.GetKeyDown(Key.R))
            needRestart = true;
        if (needRestart)
        {
            Restart();
            needRestart = false;
        }
        if (Application.IsEditor && Input.GetKeyDown(Key.Q))
            Quit();
        if (Application.IsEditor && Input.GetKeyDown(Key.U))
            DebugNextLevel();
    }

    /// <summary>Starts the warmed-up game.</summary>
    public void Go() => coreGame!.Go();

    /// <summary>
    /// Raises <see cref="onGameExited"/>, then warms up a game at the saved level with the remembered player character
    /// (a character only looked at in the menu, not owned, is not kept).
    /// </summary>
    public void Quit()
    {
        onGameExited.Invoke();
        coreGame!.SelectPlayerPrefab(RememberedCharacter());
        coreGame.Warmup(GetPlayerLevel());
    }

    /// <summary><see cref="Quit"/>, then starts the new game at once.</summary>
    public void Restart()
    {
        Quit();
        coreGame!.Go();
    }

    /// <summary>The saved level index: 0 for a new player, one more per level won.</summary>
    public long GetPlayerLevel() => Data.inventory.GetCount(SavedDataTUType.LEVEL_IDX);

    public long GetBestScore() => Data.inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT);

    public long GetCurrencies() => Data.inventory.GetCount(SavedDataTUType.CURRENCY);

    /// <summary>
    /// Forgets everything: clears the preferences store (and writes it, so the reset survives a crash as the save file's
    /// does), starts a fresh save record, raises <see cref="onCurrenciesChanged"/> and <see cref="onLevelChanged"/>, then
    /// <see cref="Quit"/> (a new game at level 0).
    /// </summary>
    public void ResetData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        savedDataController!.ResetData();
        onCurrenciesChanged.Invoke();
        onLevelChanged.Invoke();
        Quit();
    }

    /// <summary>Debug: one level up, saved, then <see cref="Quit"/> to warm it up.</summary>
    public void DebugNextLevel()
    {
        Data.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        savedDataController!.SaveData();
        onLevelChanged.Invoke();
        Quit();
    }

    /// <summary>Debug: 100000 coins more, saved.</summary>
    public void DebugRich()
    {
        Data.inventory.AddReward(SavedDataTUType.CURRENCY, 100000);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }

    /// <summary>Debug: no coins, saved.</summary>
    public void DebugPoor()
    {
        Data.inventory.SetCount(SavedDataTUType.CURRENCY, 0);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }

    void OnGameStarted()
    {
    }

    /// <summary>A won game: one level up, best score compared, saved, then <see cref="onLevelCleared"/>.</summary>
    void OnGameEnded()
    {
        Data.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        RegisterBestScore();
        savedDataController!.SaveData();
        onLevelCleared.Invoke();
    }

    /// <summary>A lost game: the level stays, so the next <see cref="Quit"/> warms up the same one.</summary>
    void OnGameOver() => RegisterBestScore();

    /// <summary>Saves the run's score as the best one when it is strictly greater.</summary>
    void RegisterBestScore()
    {
        var score = coreGame!.scoreController!.Score;
        if (score <= GetBestScore())
            return;
        Data.inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, score);
        savedDataController!.SaveData();
        onBestScoreChanged.Invoke();
    }

    void OnWinCurrency(int count, Transform? fromObj) => WinCurrencies(count);

    /// <summary>Every gain of the run goes to the saved currency at once.</summary>
    void WinCurrencies(int count)
    {
        Data.inventory.AddReward(SavedDataTUType.CURRENCY, count);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }
}
