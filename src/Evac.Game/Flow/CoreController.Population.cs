using Evac.Engine;

/// <summary>
/// Population of a level: the player at the first team-0 spawn position, the AIs at the team-1 positions and from the trigger
/// spawners, every character's opponents (all characters of the other kind, told apart by <see cref="Character.isHumanPlayer"/>),
/// their start and the count of killed AIs. Everything created here goes under the dynamic container.
/// </summary>
public partial class CoreController
{
    /// <summary>The human player of the current game; null before the first warm-up.</summary>
    public Player? CurrentPlayer { get; private set; }

    /// <summary>Every character of the current game in creation order (the player first after a warm-up); cleared at every warm-up.</summary>
    public List<Character> AllCharacters { get; } = new();

    Player CreatePlayer() => CreatePlayer(CurrentPlayerPrefab!, 0, 0);

    /// <summary>
    /// Creates the player from <paramref name="prefab"/> (a template whose root carries the <see cref="Player"/>) at the level's
    /// first team-0 spawn position, with its joystick, hit-point bonus, camera follow and win callback. A level without a
    /// team-0 position fails here with an index-out-of-range error.
    /// </summary>
    Player CreatePlayer(SceneObject prefab, int teamIdx, int idxInTeam)
    {
        CurrentPlayerPrefab = prefab;
        var spawn = CurrentLevel!.spawnPosPerTeam[0][0];
        var player = EngineObject.Instantiate(prefab, dynamicCont).GetComponent<Player>()!;
        var character = player.character;
        InitCharacter(character, teamIdx, spawn.Transform);

        var joystick = character.SceneObject.AddComponent<JoystickController>();
        joystick.maxScreenRatio = def!.player.joystickMaxScreenRatio;
        player.joystickController = joystick;

        var bonus = 0;
        if (CurrentLevelIdx == 0)
            bonus += def.player.hpBonus1stLevel;
        if (lastGameWasLost)
            bonus += def.player.hpBonusAfterLose;
        if (bonus > 0)
            character.damageable.SetInitHp(character.initHp + bonus);

        CurrentPlayer = player;
        cam!.Setup(character);
        player.WinHandler.onWin += Win;
        return player;
    }

    /// <summary>Creates an AI at every team-1 position that is not trigger-only, then gives every character its opponents.</summary>
    void CreateAis()
    {
        foreach (var position in CurrentLevel!.spawnPosPerTeam[1])
        {
            if (position.triggerOnly)
                continue;
            CreateAI(AiTemplateFor(position), 1, position.Transform);
        }
        foreach (var character in AllCharacters)
            UpdateAimsOpponents(character);
    }

    /// <summary>The position's own template when it has one, otherwise the definitions' default AI.</summary>
    SceneObject AiTemplateFor(SpawnPosition position) => position.overridePrefab ?? def!.ais.prefab!;

    /// <summary>
    /// Creates one AI from <paramref name="prefab"/> (a template whose root carries the <see cref="AI"/>) at
    /// <paramref name="spawnPos"/>, its weapon firing at the level's <see cref="LevelDef.enemyFireRate"/>; counts it.
    /// </summary>
    AI CreateAI(SceneObject prefab, int teamIdx, Transform spawnPos) => SetUpAI(EngineObject.Instantiate(prefab, dynamicCont), teamIdx, spawnPos);

    AI SetUpAI(SceneObject copy, int teamIdx, Transform spawnPos)
    {
        var ai = copy.GetComponent<AI>()!;
        InitCharacter(ai.character, teamIdx, spawnPos);
        // The level table sets how fast the enemies fire.
        var weapon = ai.character.weaponHandler.weapon;
        if (weapon.IsAlive())
            weapon!.SetFireRate(def!.GetLevel(CurrentLevelIdx).enemyFireRate);
        AisToKill++;
        return ai;
    }

    /// <summary>Places <paramref name="character"/> on the spawn transform (position and forward), sets it up and registers it.</summary>
    Character InitCharacter(Character character, int teamIdx, Transform spawnPos)
    {
        character.Transform.Position = spawnPos.Position;
        character.Transform.Rotation = Rotations.LookRotation(spawnPos.Forward, Vector3.UnitY);
        character.Setup(teamIdx);
        AllCharacters.Add(character);
        return character;
    }

    // The frame whose fighters the pools have not been filled for yet (a warm-up or a character switch); -1 once filled.
    int poolsDueAfterFrame = -1;
    readonly List<Character> fighters = new();

    /// <summary>
    /// Asks for the pools' copies for every fighter of the level: made in the next frame, behind the menu, so that the
    /// menu's first frame does not wait for a few hundred copies; made at once should the game start before that.
    /// </summary>
    void ReservePools() => poolsDueAfterFrame = Time.FrameCount;

    /// <summary>
    /// When asked for and due (a frame after the asking, or <paramref name="now"/>): the copies handed out once under the
    /// container where the fight puts them, then <see cref="onPoolsReserved"/>.
    /// </summary>
    void ReservePoolsWhenDue(bool now)
    {
        if (poolsDueAfterFrame < 0 || (!now && Time.FrameCount <= poolsDueAfterFrame))
            return;
        poolsDueAfterFrame = -1;
        // Every fighter of the level: the placed ones and the ambushes' prepared ones.
        fighters.Clear();
        fighters.AddRange(AllCharacters);
        foreach (var copy in preparedAis.Values)
            if (copy.IsAlive() && copy.GetComponent<AI>()?.character is { } ambusher)
                fighters.Add(ambusher);
        Pools.Reserve(fighters, dynamicCont);
        // What each would make at its first frame in play (its animator's values and pose buffers: about 1.6 KB).
        foreach (var fighter in fighters)
            fighter.SceneObject.PrepareAhead();
        fighters.Clear();
        // A contact pair for every collider: a level's play has a fifth as many touching at once.
        if (SceneObject.Scene is { } scene)
        {
            var physics = Evac.Engine.Physics.PhysicsWorld.Of(scene);
            physics.ReserveContacts(physics.ColliderCount);
        }
        onPoolsReserved.Invoke();
        // The last of a level's build, behind the start menu, the old level destroyed: what the build and the copies left
        // is gone before play begins, and the new level, which lasts the game, goes straight to the oldest generation.
        // Not in the warm-up's own frame, which is the first frame of the program.
        SceneObject.Scene?.CollectGarbageAtEndOfFrame();
    }

    // The ambushes' characters, copied at the level's build and kept switched off until their spawner fires (the copy of
    // a whole character is the bulk of what an ambush would otherwise make in play); the rest are destroyed with the level.
    readonly Dictionary<SpawnPosition, SceneObject> preparedAis = new();

    /// <summary>Listens to every active trigger spawner of the current level and copies the characters of its positions, switched off.</summary>
    void InitTriggerSpawners()
    {
        var spawners = new List<AITriggerSpawner>();
        CurrentLevel!.SceneObject.GetComponentsInChildren(spawners, false);
        preparedAis.Clear();
        foreach (var spawner in spawners)
        {
            spawner.onTriggerSpawn += OnTriggerSpawn;
            foreach (var position in spawner.spawnPos)
            {
                // Woken now, behind the menu, and switched off at once: its Awake (the weapon's copy above all) is
                // not left for the ambush, in play. It starts when switched on again.
                var copy = EngineObject.Instantiate(AiTemplateFor(position), dynamicCont, worldPositionStays: false);
                copy.SetActive(false);
                preparedAis[position] = copy;
            }
        }
    }

    /// <summary>A trigger spawner fired: one started AI per listed position (its prepared copy switched on), then the player's opponents take them in.</summary>
    void OnTriggerSpawn(AITriggerSpawner spawner)
    {
        foreach (var position in spawner.spawnPos)
        {
            AI ai;
            if (preparedAis.Remove(position, out var copy) && copy.IsAlive())
            {
                copy.SetActive(true);
                ai = SetUpAI(copy, 1, position.Transform);
            }
            else
            {
                ai = CreateAI(AiTemplateFor(position), 1, position.Transform);
            }
            ai.Transform.Position = position.Transform.Position;
            StartCharacter(ai.character);
            UpdateAimsOpponents(ai.character);
        }
        if (CurrentPlayer.IsAlive())
            UpdateAimsOpponents(CurrentPlayer!.character);
    }

    /// <summary>Starts <paramref name="c"/> and watches its death (one subscription per character and game).</summary>
    void StartCharacter(Character c)
    {
        c.Go();
        c.damageable.onDestroy += killer => OnCharacterDie(killer, c);
    }

    /// <summary>Replaces the opponents of <paramref name="c"/> by every other character of the other kind, in creation order (in the list it has: an ambush makes no new one).</summary>
    void UpdateAimsOpponents(Character c)
    {
        var opponents = c.aimAuto.oppponents;
        opponents.Clear();
        foreach (var other in AllCharacters)
        {
            if (other != c && other.isHumanPlayer != c.isHumanPlayer)
                opponents.Add(other);
        }
    }

    /// <summary>
    /// Death of a started character: the player's ends the game lost, any other counts as a killed AI; a kill by the player
    /// scores the victim's <see cref="Character.scoreValue"/> and wins its coins at the victim's place.
    /// </summary>
    void OnCharacterDie(Character? killer, Character killed)
    {
        if (CurrentPlayer.IsAlive() && killed == CurrentPlayer!.character)
        {
            lastGameWasLost = true;
            GameOver();
            return;
        }
        KilledAis++;
        if (killer != null && killer == CurrentPlayer?.character && GameStateMachine.CurrentState == GS_STARTED)
            RewardKill(killed);
    }

    void RewardKill(Character killed)
    {
        scoreController!.IncScore(killed.scoreValue, killed.Transform, ScoreController.ScoreType.DEFAULT_SCORE);
        var perCoin = def!.currencies.scorePerCoin;
        var coins = perCoin > 0 ? killed.scoreValue / perCoin : 0;
        if (coins > 0)
            currenciesController.WinCurrency(coins, killed.Transform);
    }

    /// <summary>The template the next warm-up creates the player from; ignored when it is not one of the definitions' player characters.</summary>
    public void SelectPlayerPrefab(SceneObject? prefab)
    {
        if (prefab != null && def!.charactersCommon.charactersPrefabs.Contains(prefab))
            CurrentPlayerPrefab = prefab;
    }

    /// <summary>
    /// Replaces the player by the template <paramref name="delta"/> steps further in the definitions' player characters,
    /// wrapping both ways, and rebuilds every character's opponents. Called by the main menu during warm-up.
    /// </summary>
    public void ChangePlayerCharacter(int delta)
    {
        var old = CurrentPlayer!;
        AllCharacters.Remove(old.character);
        EngineObject.Destroy(old.SceneObject);
        var prefabs = def!.charactersCommon.charactersPrefabs;
        var i = prefabs.IndexOf(CurrentPlayerPrefab!);
        var n = prefabs.Count;
        CurrentPlayerPrefab = prefabs[((delta + i) % n + n) % n];
        CreatePlayer(CurrentPlayerPrefab, 0, 0);
        foreach (var character in AllCharacters)
            UpdateAimsOpponents(character);
        ReservePools();
    }
}
