using Quillon.Toolkit.FSM;
using Quillon.Toolkit.Pooling;

/// <summary>
/// Runs one game at a time: rebuilds the level at every warm-up, starts the game on request and ends it in victory or game
/// over, raising the events the application controller, the analytics hooks and the screens listen to. One per scene.
/// Everything created during a game goes under <see cref="DynamicCont"/> and is released by the next warm-up.
/// <para>
/// The game machine has four states with enter callbacks only (the started state also updates and names the receiver of
/// touch input); no state leaves by itself and no transition is guarded: the latest trigger wins.
/// </para>
/// </summary>
public partial class CoreController : CoreBehaviour
{
    /// <summary>The game definitions: the same asset the inherited definitions lookup finds.</summary>
    public CoreDef? def;

    /// <summary>The follow camera: set on the player at every creation, started with the game, told of a win.</summary>
    public CamController? cam;

    public ScoreController? scoreController;

    [EditorSet] Transform? dynamicCont;

    [EditorSet] BackgroundGenerator? backgroundGenerator;

    /// <summary>Raised as the last step of a warm-up, once the new level exists.</summary>
    public EditorEvent onWarmup = new();

    /// <summary>Raised once the pools hold the copies for the fighters of the level built last: in the frame after its warm-up (behind the menu), or at the start of the game if that comes sooner.</summary>
    public EditorEvent onPoolsReserved = new();

    /// <summary>Raised by <see cref="Go"/> before the started state is entered.</summary>
    public EditorEvent onGameStarted = new();

    /// <summary>Raised while the won state is entered, after the survivors were told of the end.</summary>
    public EditorEvent onGameWon = new();

    /// <summary>Raised while the game-over state is entered, after the survivors were told of the end.</summary>
    public EditorEvent onGameOver = new();

    /// <summary>Raised when the player crosses the end of the current section, and for the final section on the win.</summary>
    public EditorEvent onSectionCompleted = new();

    /// <summary>Raised when the next section becomes current (<c>sectionEndingDuration</c> after the previous one was completed).</summary>
    public EditorEvent onSectionChanged = new();

    /// <summary>Index of the section the game is in; 0 from the generation of a level on, advanced by the section progress.</summary>
    public int CurrentSectionIndex { get; private set; }

    /// <summary>The assembled level of the current game; null before the first warm-up.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>Level index (0 for the first level) given to the last warm-up; 0 before any.</summary>
    public long CurrentLevelIdx { get; private set; }

    /// <summary>Template of the player character; the first of the definitions' player characters once created.</summary>
    public SceneObject? CurrentPlayerPrefab { get; private set; }

    /// <summary>AIs created in the current game; 0 after every warm-up.</summary>
    public int AisToKill { get; private set; }

    /// <summary>AIs killed in the current game; 0 after every warm-up.</summary>
    public int KilledAis { get; private set; }

    /// <summary>One-shot override of the next level's middle sections; cleared by the next level generation. May be null.</summary>
    public List<Section>? debugForcedLevel;

    List<Section>? currentLevelPrefabs;

    List<Section>? previousSectionsToRemove;

    public readonly CoreCurrenciesController currenciesController = new();

    /// <summary>The pooled copies the current level can use at once, reserved at every warm-up.</summary>
    public LevelPools Pools { get; } = new();

    /// <summary>Source of every draw of level construction; replaced at every warm-up by one seeded with <see cref="CurrentSeed"/>.</summary>
    System.Random random = new SeededRandom();

    int currentSeed;

    bool lastGameWasLost;

    public FiniteStateMachine<GameStateType> GameStateMachine { get; } = new();

    public GameStateType GS_WARMUP { get; private set; } = null!;
    public GameStateType GS_STARTED { get; private set; } = null!;
    public GameStateType GS_WON { get; private set; } = null!;
    public GameStateType GS_GAME_OVER { get; private set; } = null!;

    /// <summary>Container of the level and of everything else made during a game; set before the object first becomes active.</summary>
    public Transform? DynamicCont
    {
        get => dynamicCont;
        set => dynamicCont = value;
    }

    /// <summary>Decorator of each new level's surroundings; set before the first warm-up.</summary>
    public BackgroundGenerator? BackgroundGenerator
    {
        get => backgroundGenerator;
        set => backgroundGenerator = value;
    }

    /// <summary>The current level's section templates in order, the initial and final sections included; null before the first level.</summary>
    public List<Section>? CurrentLevelPrefabs => currentLevelPrefabs;

    /// <summary>Sections kept out of the next level's draw (the previous level's, when the progression asks for it); may be null.</summary>
    public List<Section>? PreviousSectionsToRemove => previousSectionsToRemove;

    /// <summary>Seed of the current level: the same level index and seed always build the same level. Not saved.</summary>
    public int CurrentSeed => currentSeed;

    /// <summary>Whether the last finished game was lost; set on game over, cleared on a win.</summary>
    public bool LastGameWasLost => lastGameWasLost;

    /// <summary>
    /// Creation: the four states, the currencies' definitions, the first level's seed and the first player template. An
    /// empty list of player templates fails here with an index-out-of-range error.
    /// </summary>
    protected override void Awake()
    {
        GS_WARMUP = new GameStateType { startAction = EnterWarmup };
        GS_STARTED = new GameStateType { startAction = EnterGame, updateAction = GameUpdate, getInputsListenerFunc = GameGetInputsListener };
        GS_WON = new GameStateType { startAction = EnterWon };
        GS_GAME_OVER = new GameStateType { startAction = EnterGameOver };
        currenciesController.Setup(def!.currencies);
        // The first level's seed comes from the time-seeded generator, so levels differ between launches.
        currentSeed = random.Next();
        CurrentPlayerPrefab = def.charactersCommon.charactersPrefabs[0];
    }

    /// <summary>Each frame: drives the game machine (only the started state has an update, and it does nothing).</summary>
    protected override void Update()
    {
        ReservePoolsWhenDue(now: false);
        GameStateMachine.Update();
        EnterNextSectionWhenDue();
    }

    /// <summary>
    /// Prepares a game at <paramref name="levelIdx"/> (0-based) and enters the warm-up state, even when it is current already.
    /// A new index draws a new seed from the previous level's generator (and, when the progression asks for it, keeps the
    /// previous level's sections out of the draw); the same index replays its seed when the progression says so, else draws
    /// a new one, and keeps the sections to avoid. Failures of level generation propagate.
    /// </summary>
    public void Warmup(long levelIdx)
    {
        var progression = def!.GetProgression();
        if (levelIdx != CurrentLevelIdx)
        {
            previousSectionsToRemove = progression.removePreviousSectionsForNextGame && currentLevelPrefabs != null
                ? new List<Section>(currentLevelPrefabs)
                : null;
            currentSeed = random.Next();
        }
        else if (!progression.replaySameLevelsAfterGameOver)
        {
            currentSeed = random.Next();
        }
        random = new SeededRandom(currentSeed);
        CurrentLevelIdx = levelIdx;
        GameStateMachine.SetState(GS_WARMUP);
    }

    /// <summary>Raises <see cref="onGameStarted"/>, then enters the started state.</summary>
    public void Go()
    {
        onGameStarted.Invoke();
        GameStateMachine.SetState(GS_STARTED);
    }

    /// <summary>
    /// Builds the level of <see cref="CurrentLevelIdx"/> under the container: section list, layout, background, the enemy
    /// kinds of the spawn positions, every draw from the level's generator in that order. Consumes <see cref="debugForcedLevel"/>.
    /// </summary>
    public void GenerateLevel()
    {
        var sections = LevelGenerator.GenerateLevel(def!, CurrentLevelIdx, random, debugForcedLevel, previousSectionsToRemove);
        debugForcedLevel = null;
        currentLevelPrefabs = sections;
        CurrentSectionIndex = 0;
        var levelObject = new SceneObject("Level", dynamicCont);
        CurrentLevel = levelObject.AddComponent<Level>();
        CurrentLevel.Setup(currentLevelPrefabs, random);
        backgroundGenerator!.Generate(CurrentLevel, levelObject.Transform, random);
        CurrentLevel.AssignEnemies(def!.GetLevel(CurrentLevelIdx).enemies, random);
    }

    /// <summary>The receiver of touch input now, from the current state; null before the first warm-up and in states that ignore input.</summary>
    public IInputsListener? GetCurrentInputsListener()
    {
        var func = GameStateMachine.CurrentState?.getInputsListenerFunc;
        return func?.Invoke();
    }

    void EnterWarmup()
    {
        Cleanup();
        GenerateLevel();
        CreatePlayer();
        CreateAis();
        InitTriggerSpawners();
        ReservePools();
        Time.TimeScale = 1f;
        onWarmup.Invoke();
    }

    void Cleanup()
    {
        // Out of the way of the new level, which is built at the origin in this frame while the old one is still there.
        if (CurrentLevel.IsAlive())
            CurrentLevel!.Transform.Position = new Vector3(1000000f, 1000000f, 0f);
        StopAllRoutines();
        ResetSectionProgress();
        AllCharacters.Clear();
        scoreController!.Reset();
        currenciesController.Reset();
        PoolsManager.ReleaseAllPooledChildren(dynamicCont!);
        var children = new List<Transform>(dynamicCont!.Children);
        foreach (var child in children)
            PoolsManager.ReleaseObject(child.SceneObject);
        AisToKill = 0;
        KilledAis = 0;
    }

    void EnterGame()
    {
        Log.Info("Enter Game");
        ReservePoolsWhenDue(now: true);
        // Snapshot: a character started here may not add characters, but the list must not change under the loop anyway.
        var characters = AllCharacters.ToArray();
        foreach (var character in characters)
            StartCharacter(character);
        cam!.Go();
    }

    /// <summary>The player of the current game receives touch input.</summary>
    IInputsListener? GameGetInputsListener() => CurrentPlayer;

    /// <summary>
    /// The player's win handler reported a win: enters the won state, then gives the player's character its win pose (it
    /// gets it a second time, after the one from <see cref="End"/>).
    /// </summary>
    public void Win()
    {
        GameStateMachine.SetState(GS_WON);
        CurrentPlayer!.character.OnWin();
    }

    void EnterWon()
    {
        End();
        Log.Info("VICTORY");
        CompleteFinalSection();
        RewardWin();
        onGameWon.Invoke();
        Time.TimeScale = 1f;
        // A win reported by the win handler comes from a zone with its helicopter; the won state entered without a player
        // or a reached zone (debug, tests) skips the pick-up rather than failing.
        var copter = CurrentPlayer?.WinHandler.WinZone?.finalCopter;
        if (copter.IsAlive())
            copter!.Catch(CurrentPlayer!, () => { });
        cam!.Win();
        lastGameWasLost = false;
    }

    /// <summary>
    /// The win's score (<c>winScore</c>) and coins (<c>winCurrencyBase</c> + the level number counted from 1), from the
    /// player's place; before <see cref="onGameWon"/>, so that the best score and the saved coins include them.
    /// </summary>
    void RewardWin()
    {
        var from = CurrentPlayer.IsAlive() ? CurrentPlayer!.Transform : null;
        scoreController!.IncScore(def!.winScore, from, ScoreController.ScoreType.DEFAULT_SCORE);
        var coins = def.currencies.winCurrencyBase + (int)Math.Min(CurrentLevelIdx + 1, int.MaxValue - def.currencies.winCurrencyBase);
        currenciesController.WinCurrency(coins, from);
    }

    /// <summary>Enters the game-over state; the player character's death calls it.</summary>
    void GameOver() => GameStateMachine.SetState(GS_GAME_OVER);

    void EnterGameOver()
    {
        End();
        Log.Info("GAME OVER");
        onGameOver.Invoke();
        Time.TimeScale = 1f;
        lastGameWasLost = true;
    }

    /// <summary>Tells the surviving characters, in creation order, that the game is over (their win pose).</summary>
    void End()
    {
        foreach (var character in AllCharacters)
        {
            if (character.damageable.CurrentHp > 0)
                character.OnWin();
        }
    }
}
