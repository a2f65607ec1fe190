using System.Globalization;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Quillon.Toolkit.Pooling;
using Quillon.Toolkit.UI;

/// <summary>
/// The screen shown while a game runs: level, score, share of enemies killed (gauge and whole percentage), a crosshair
/// over the player's aim target, floating hit-point numbers, kill pops, the death overlay and the on-screen joystick.
/// Rebuilt by every <see cref="Show"/> (one per game). All references are set in the template.
/// </summary>
public class UICoreGame : UIMenu
{
    public UIIncrementableCounter? level;
    public UIIncrementableCounter? score;
    /// <summary>Share of the level's enemies killed, 0 to 1.</summary>
    public UIIncrementableGauge? killedGauge;
    /// <summary>The same share as a whole percentage, 0 to 100.</summary>
    public UIIncrementableCounter? killedPercent;
    /// <summary>Floating damage number: aligned to the hit character, with a text label below it.</summary>
    public UIAlignToWorldPosition? poppingHitPrefab;
    /// <summary>Floating heal number, the same kind of template.</summary>
    public UIAlignToWorldPosition? poppingHealPrefab;
    /// <summary>Popped once per kill by the player.</summary>
    public Transform? poppingKillPrefab;
    /// <summary>Parent of every pop; emptied by each <see cref="Show"/>.</summary>
    public RectTransform? poppingCont;
    /// <summary>Teams-status display; gets the trigger "Update" on every death.</summary>
    public Animator? teamsStatusAnim;
    /// <summary>Overlay shown once the player has died.</summary>
    public SceneObject? deadCont;
    public RectTransform? crossHair;
    public VirtualJoystick? virtualJoystick;
    /// <summary>Floating score gain over the scoring object, the same kind of template as the hit-point pops; may be absent.</summary>
    public UIAlignToWorldPosition? poppingScorePrefab;
    /// <summary>The special-attack gauge; given the current player's handler at each show. May be absent.</summary>
    public UIPlayerSpecialGauge? specialGauge;
    /// <summary>Pauses the game on the back key; may be absent.</summary>
    public PauseController? pauseController;

    CoreController Core => appController!.coreGame!;

    /// <summary>Once, from the UI root: the score label follows the score controller.</summary>
    public override void OnSetup() => Core.scoreController!.onScore.AddListener(OnScore);

    /// <summary>
    /// Shows the screen for the game that starts: clears old pops, counts the level (from 1), resets score and kill share,
    /// subscribes to the hits, heals and deaths of the characters present now, hides the death overlay and sets up the joystick.
    /// </summary>
    public override void Show()
    {
        base.Show();
        Clear();
        var core = Core;
        level!.SetTargetValue(appController!.GetPlayerLevel() + 1);
        score!.Init(0);
        foreach (var character in core.AllCharacters)
        {
            var c = character;
            c.damageable.onHit += (from, hitter, damages) => OnCharacterHit(c, from, damages);
            c.damageable.onHeal += hp => OnHeal(c, hp);
            c.damageable.onDestroy += OnCharacterDestroyed;
        }
        deadCont!.SetActive(false);
        var player = core.CurrentPlayer;
        if (player.IsAlive())
            player!.character.damageable.onDestroy += OnPlayerDie;
        killedGauge!.QuickResetToLevel(0, 0);
        killedPercent!.Init(0);
        if (virtualJoystick.IsAlive())
        {
            virtualJoystick!.SceneObject.SetActive(AppSettings.Instance?.JoystickEnabled ?? false);
            if (player.IsAlive())
                virtualJoystick.Setup(player!.joystickController);
        }
        if (specialGauge.IsAlive() && player.IsAlive())
            specialGauge!.specialHandler = player!.specialAttack;
    }

    /// <summary>The back key during a game pauses it (when a pause controller is set).</summary>
    public override bool OnBack()
    {
        if (!pauseController.IsAlive() || !pauseController!.Started || pauseController.Paused)
            return base.OnBack();
        pauseController.Pause();
        return true;
    }

    /// <summary>The screen's quit button: leaves the game.</summary>
    public void Quit() => appController!.Quit();

    /// <summary>Each frame while shown: crosshair over the aim target at weapon height, then the kill share.</summary>
    protected override void Update()
    {
        var core = Core;
        var player = core.CurrentPlayer;
        var target = player.IsAlive() ? player!.character.CurrentAimTarget : null;
        if (crossHair.IsAlive())
        {
            if (target.IsAlive())
            {
                crossHair!.SceneObject.SetActive(true);
                var at = target!.Transform.Position;
                var weaponY = player!.character.weaponHandler.Transform.Position.Y;
                UIUtils.AlignToWorldPosition(new Vector3(at.X, weaponY, at.Z), crossHair);
            }
            else
            {
                crossHair!.SceneObject.SetActive(false);
            }
        }
        var ratio = KillRatio(core.KilledAis, core.AisToKill);
        killedGauge?.SetTargetValue(ratio, 0);
        killedPercent?.SetTargetValue((int)(ratio * 100f));
    }

    /// <summary>Killed ÷ to kill in 32-bit floats; a level with nothing to kill shows 0.</summary>
    public static float KillRatio(int killed, int toKill) => toKill > 0 ? (float)killed / toKill : 0f;

    /// <summary>The text of a hit-point pop: "+5" for a gain of at least 1, else the plain number ("-12", "0").</summary>
    public static string HpText(int hpDelta)
    {
        // Made once per value: a fight pops these every few frames.
        var slot = hpDelta + HpTextRange;
        if ((uint)slot >= (uint)hpTexts.Length)
            return FormatHp(hpDelta);
        return hpTexts[slot] ??= FormatHp(hpDelta);
    }

    const int HpTextRange = 1000;
    static readonly string?[] hpTexts = new string?[2 * HpTextRange + 1];

    static string FormatHp(int hpDelta) => string.Format(CultureInfo.InvariantCulture, hpDelta >= 1 ? "+{0}" : "{0}", hpDelta);

    /// <summary>The score label counts to the total; a gain from an object also pops "+N" over it.</summary>
    void OnScore(int s, Transform? obj, ScoreController.ScoreType type)
    {
        score!.SetTargetValue(Core.scoreController!.Score);
        if (poppingScorePrefab.IsAlive() && obj.IsAlive() && s > 0)
            PopHp(poppingScorePrefab!, s, obj!.Position + Vector3.UnitY);
    }

    void OnCharacterHit(Character c, Transform from, int damages) => PopHp(poppingHitPrefab!, -damages, c.Transform.Position);

    void OnHeal(Character c, int hp) => PopHp(poppingHealPrefab!, hp, c.Transform.Position);

    void PopHp(UIAlignToWorldPosition prefab, int hpDelta, Vector3 pos)
    {
        var pop = PoolsManager.InstantiatePrefab(prefab, poppingCont, startActive: true);
        pop.targetPosition = pos;
        pop.keepAligned = true;
        var label = pop.SceneObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
        if (label != null)
            label.text = HpText(hpDelta);
    }

    void OnCharacterDestroyed(Character? killer)
    {
        teamsStatusAnim?.SetTrigger("Update");
        var player = Core.CurrentPlayer;
        if (killer != null && player.IsAlive() && killer == player!.character)
            PopKill();
    }

    void PopKill() => PoolsManager.InstantiatePrefab(poppingKillPrefab!, poppingCont, startActive: true);

    void OnPlayerDie(Character? obj) => deadCont!.SetActive(true);

    void Clear()
    {
        var cont = poppingCont!;
        for (var i = cont.ChildCount - 1; i >= 0; i--)
            PoolsManager.ReleaseObject(cont.GetChild(i).SceneObject);
    }
}
