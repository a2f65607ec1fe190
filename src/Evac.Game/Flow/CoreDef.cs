/// <summary>
/// The root of a game's tuning: one definition asset, only read at run time. Durations are seconds of game clock,
/// angles degrees, distances world units, hit points and currency whole numbers. Templates whose component type
/// belongs to the characters are referred to by their root object.
/// </summary>
public sealed class CoreDef : Asset
{
    /// <summary>Score added when the level is won.</summary>
    public int winScore;
    public CharacterDef charactersCommon = new();
    public PlayerDef player = new();
    public AIDef ais = new();
    /// <summary>Carried by the asset; nothing reads it.</summary>
    public float deadDelayChangeTarget = 2f;
    /// <summary>Carried by the asset; nothing reads it.</summary>
    public float deadTimeScale = 2f;
    /// <summary>Seconds from crossing the end of a section to entering the next one (the progression bar's pause).</summary>
    public float sectionEndingDuration = 0.5f;
    /// <summary>Carried by the asset; nothing reads it.</summary>
    public float sectionTransitionDuration = 1f;
    public CoreCurrenciesDef currencies = new();
    /// <summary>Largest absolute heading, in degrees, that a chain of sections may accumulate.</summary>
    public float maxLevelAngle;
    [EditorSet] ProgressionDef? progression;
    /// <summary>When set, an on-screen hand follows the touch point.</summary>
    public bool showHumanHand;
    /// <summary>Unlocks the debug menu; never logged or shown.</summary>
    public string debugPassword = "kiwi";

    public ProgressionDef GetProgression() => progression!;

    /// <summary>Content and tests set the progression through this; game code only reads it.</summary>
    public void SetProgression(ProgressionDef value) => progression = value;

    /// <summary>
    /// The level-table entry that governs <paramref name="index"/> (0 for the first level): entries cover consecutive
    /// index ranges of their <c>levelCount</c>; every index past the table uses the last entry, and a negative index the first.
    /// An empty table fails with an index-out-of-range error.
    /// </summary>
    public LevelDef GetLevel(long index)
    {
        var levels = progression!.levels;
        LevelDef? current = null;
        long start = 0;
        foreach (var entry in levels)
        {
            if (index < start)
                break;
            current = entry;
            start += entry.levelCount;
        }
        return current ?? levels[0];
    }
}

/// <summary>Settings shared by all characters.</summary>
public sealed class CharacterDef
{
    /// <summary>The selectable player characters; the first is used when the game starts.</summary>
    public List<SceneObject> charactersPrefabs = new();
    /// <summary>Coins to buy each player character, by position in <see cref="charactersPrefabs"/>; missing or 0: owned from the start.</summary>
    public List<int> charactersPrices = new();
    public bool stopFireOnStop;
    public bool healOnStop;
    public int healOnStopValue;
    public float healOnStopDt;
    public bool healOnNoDamage;
    public float healOnNoDamageDelay;
    public int healOnNoDamageValue;
    public float healOnNoDamageDt;
    /// <summary>Seconds from a character's death until its body is hidden and stops colliding.</summary>
    public float disapearDelay;
    /// <summary>Degrees: an opponent is an auto-aim candidate only below this angle from the shooter's forward direction.</summary>
    public float maxAutoAimAngle;
    /// <summary>
    /// Seconds after a hit's stun ends during which further hits neither push nor stun the character, and hits during a
    /// stun do not extend it, so steady fire cannot pin it. 0: every hit pushes and restarts the stun. The special
    /// attack's push is not held back.
    /// </summary>
    public float hitStunRecovery;
}

/// <summary>Settings of the human player.</summary>
public sealed class PlayerDef
{
    /// <summary>Carried by the asset; not read (player templates come from <see cref="CharacterDef.charactersPrefabs"/>).</summary>
    public SceneObject? prefab;
    /// <summary>Largest joystick deflection, as a fraction of the screen height.</summary>
    public float joystickMaxScreenRatio;
    /// <summary>Degrees per second.</summary>
    public float rotationMaxSpeed;
    public bool canMoveBackward;
    public bool rotationBackward;
    public bool strafBackward;
    public bool slideRotation;
    /// <summary>Degrees per screen height of horizontal finger travel.</summary>
    public float slideRotationSensibility;
    /// <summary>Degrees per unit of lateral joystick input, per input move (once per frame).</summary>
    public float joystickRotationSensibility;
    /// <summary>
    /// Fraction 0..1 of the joystick radius: a sideways deflection below it does not turn the player (joystick rotation);
    /// beyond it the turn input rises from 0 to 1 at the rim.
    /// </summary>
    public float rotationDeadZone;
    public float speedBonusRatio;
    public int hpBonus1stLevel;
    public int hpBonusAfterLose;
    public SpecialAttackDef specialAttack = new();
}

public sealed class SpecialAttackDef
{
    /// <summary>Seconds for the special-attack gauge to refill from empty to full.</summary>
    public float refillDuration;
}

/// <summary>Settings of AI characters.</summary>
public sealed class AIDef
{
    /// <summary>The AI created at a spawn position that has no override template.</summary>
    public SceneObject? prefab;
    public float activateRadius;
    public float repathDelay = 1f;
    public float attackDist = 5f;
    public float escapeDist = 20f;
    /// <summary>Fraction 0..1 of the initial hit points below which an AI escapes.</summary>
    public float escapeHpPercent = 0.5f;
    /// <summary>Largest change of an AI's requested velocity, in world units per second per second.</summary>
    public float smoothMoveSpeed;
}

public sealed class CoreCurrenciesDef
{
    /// <summary>Factor applied once to the currency won in a run when it is multiplied.</summary>
    public int currencyMultiplier;
    /// <summary>A kill by the player wins the victim's score divided by this (whole coins); 0 wins none.</summary>
    public int scorePerCoin = 50;
    /// <summary>A victory wins this plus the level number (counted from 1).</summary>
    public int winCurrencyBase = 10;
}

/// <summary>An empty definition asset that the application controller refers to.</summary>
public sealed class MetaDef : Asset
{
}
