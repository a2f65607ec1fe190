/*
 * Checks what the in-game HUD shows while a real game runs: level, score, kill share, pops, death
 * overlay, joystick and crosshair. Most tests call Started, which opens a ScreensUI and starts a
 * game, then act on the characters directly and read the HUD's target values. Gauge and crosshair
 * checks advance a frame first, while pops and the overlay are expected at once. The two
 * formatting theories need no game, and the health bar test builds a small scene of its own.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Evac.Game.Tests.Save;
using Quillon.Toolkit;
using Quillon.Toolkit.UI;

namespace Evac.Game.Tests.Screens;

/// <summary>The in-game HUD: level and score, kill share, hit-point and kill pops, death overlay, joystick and health bars.</summary>
public sealed class HudTests : IDisposable
{
    ScreensUI? ui;

    public void Dispose()
    {
        ui?.Dispose();
    }

    /// <summary>
    /// The joystick setting is made before StartGame, so the HUD finds it when it is shown. The
    /// level is the stored one, counted from 0.
    /// </summary>
    ScreensUI Started(long level = 0, bool joystick = false)
    {
        ui = new ScreensUI(level: level).Open();
        ui.Settings.JoystickEnabled = joystick;
        ui.MainMenu.StartGame();
        return ui;
    }

    /// <summary>
    /// Valid only once Started has run, since the player exists only in a started game.
    /// </summary>
    Character Player => ui!.Core.CurrentPlayer!.character;

    /// <summary>
    /// Collected anew on each call; a test that needs fixed indexes across kills should keep the
    /// array.
    /// </summary>
    Character[] Enemies => ui!.Core.AllCharacters.Where(c => !c.isHumanPlayer).ToArray();

    /// <summary>
    /// Gives "name text" for each pop still alive. Destroyed ones are skipped, and a pop without a
    /// text ends in a space, which is why kill pops are matched by their start.
    /// </summary>
    string[] Pops() => ui!.CoreGame.poppingCont!.Children.Where(c => !c.SceneObject.IsDestroyed)
        .Select(c => c.SceneObject.Name + " " + (c.SceneObject.GetComponentInChildren<TextGraphic>(true)?.text ?? "")).ToArray();

    /// <summary>
    /// Zero gets no sign, and the minus of a loss is the number's own.
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(1, "+1")]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    public void HitPointPopsShowAPlusOnlyForGains(int delta, string text) => Assert.Equal(text, UICoreGame.HpText(delta));

    /// <summary>
    /// 3 of 8 is 0.375, or 37.5 percent, shown as 37. With nobody to kill the ratio is defined as
    /// 0, where the plain division 0 / 0 would give NaN.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 0.375f, 37)]
    [InlineData(1, 3, 1f / 3f, 33)]
    [InlineData(8, 8, 1f, 100)]
    [InlineData(0, 0, 0f, 0)]
    public void TheKillShareIsTruncatedToAWholePercent(int killed, int toKill, float ratio, int percent)
    {
        Assert.Equal(ratio, UICoreGame.KillRatio(killed, toKill));
        Assert.Equal(percent, (int)(UICoreGame.KillRatio(killed, toKill) * 100f));
    }

    [Fact]
    public void ShowCountsTheLevelFromOneAndResetsScoreAndKillShare()
    {
        var u = Started(level: 2);
        // Stored level 2 is the third level, so the HUD shows 3.
        Assert.Equal(3, u.CoreGame.level!.targetValue);
        Assert.Equal(0, u.CoreGame.score!.currentValue);
        Assert.False(u.CoreGame.deadCont!.ActiveSelf);

        u.Core.scoreController!.IncScore(25, null, ScoreController.ScoreType.DEFAULT_SCORE);
        Assert.Equal(25, u.CoreGame.score.targetValue);
    }

    [Fact]
    public void KillsFeedTheGaugeAndPercentageEachFrame()
    {
        var u = Started();
        var enemies = Enemies;
        Assert.Equal(4, enemies.Length);
        Assert.Equal(enemies.Length, u.Core.AisToKill);
        enemies[0].damageable.ForceDestroy(Player);
        // A death without a killer counts towards the share too: two of four enemies give 0.5 and
        // 50 percent.
        enemies[1].damageable.ForceDestroy(null);
        u.Game.AdvanceFrames();
        var ratio = 2f / enemies.Length;
        Assert.Equal(ratio, u.CoreGame.killedGauge!.targetValue);
        Assert.Equal((int)(ratio * 100f), u.CoreGame.killedPercent!.targetValue);
    }

    [Fact]
    public void HitsAndHealsPopNumbersOverTheCharacterAndKillsByThePlayerPopAKill()
    {
        var u = Started();
        var enemy = Enemies[0];
        enemy.damageable.TakeDamages(12, Player.Transform, Player, true);
        enemy.damageable.TakeDamages(0, Player.Transform, Player, true);
        enemy.damageable.Heal(5);
        // A hit of 0 still pops, as "0" on the hit pop; only Heal uses the heal pop. The "(Clone)"
        // suffix marks them as copies of the templates.
        Assert.Equal(new[] { "hit pop(Clone) -12", "hit pop(Clone) 0", "heal pop(Clone) +5" }, Pops());
        var pop = u.CoreGame.poppingCont!.GetChild(0).SceneObject.GetComponent<UIAlignToWorldPosition>()!;
        Assert.Equal(enemy.Transform.Position, pop.targetPosition);
        Assert.True(pop.keepAligned);

        // Clears a trigger that may still be pending, so the next check can only be met by the
        // kill that follows.
        u.TeamsStatus.ConsumeTrigger("Update");
        // Nobody is credited with this kill: the team status updates, but no kill pop appears. The
        // same call with the player as killer gives exactly one.
        Enemies[1].damageable.ForceDestroy(null);
        Assert.True(u.TeamsStatus.ConsumeTrigger("Update"));
        Assert.DoesNotContain(Pops(), p => p.StartsWith("kill pop"));
        Enemies[2].damageable.ForceDestroy(Player);
        Assert.True(u.TeamsStatus.ConsumeTrigger("Update"));
        Assert.Single(Pops(), p => p.StartsWith("kill pop"));

        // The next game's HUD starts without the old pops.
        u.CoreGame.Quit();
        u.MainMenu.StartGame();
        u.Game.AdvanceFrames();
        Assert.Empty(Pops());
    }

    [Fact]
    public void ThePlayersDeathShowsTheOverlay()
    {
        var u = Started();
        // Damage far above the player's hit points, so that this one hit kills.
        Player.damageable.TakeDamages(1000, Enemies[0].Transform, Enemies[0], true);
        Assert.True(u.CoreGame.deadCont!.ActiveSelf);
        // The overlay belongs to one game; starting the next must hide it again.
        u.App.Quit();
        u.MainMenu.StartGame();
        Assert.False(u.CoreGame.deadCont.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheJoystickSettingShowsOrHidesTheOnScreenJoystick(bool enabled)
    {
        var u = Started(joystick: enabled);
        Assert.Equal(enabled, u.CoreGame.virtualJoystick!.SceneObject.ActiveSelf);
        // The player's controller is connected whether or not the joystick is visible.
        Assert.Same(u.Core.CurrentPlayer!.joystickController, u.CoreGame.virtualJoystick.joystickController);
    }

    [Fact]
    public void WithoutAnAimTargetThereIsNoCrosshair()
    {
        var u = Started();
        u.Game.AdvanceFrames();
        Assert.Null(Player.CurrentAimTarget);
        Assert.False(u.CoreGame.crossHair!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three cases: unhurt (100), hurt (40) and dead (0). The bar is hidden in the first and last,
    /// but its gauge still follows the hit points, giving 1, 0.4 and 0.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void AHealthBarShowsOnlyWhileHurtAndAlive(int hp, bool shown)
    {
        using var scene = new Scene();
        var obj = new SceneObject("character");
        // Kept inactive while it is put together, so the components wake up with all their
        // references set.
        obj.SetActive(false);
        var damageable = obj.AddComponent<Damageable>();
        damageable.SetInitHp(100);
        var bar = obj.AddComponent<UICharacterHp>();
        bar.damageable = damageable;
        bar.gauge = new SceneObject("gauge", obj.Transform).AddComponent<UIIncrementableGauge>();
        bar.cont = new SceneObject("bar", obj.Transform);
        obj.SetActive(true);
        scene.AdvanceFrames();
        // At full health the bar is hidden, so a bar seen later comes from the damage.
        Assert.False(bar.cont.ActiveSelf);
        // The unhurt case takes no hit at all, rather than one of 0 points.
        if (hp < 100)
            damageable.TakeDamages(100 - hp, obj.Transform, null, Vector3.UnitZ, true);
        scene.AdvanceFrames();
        Assert.Equal(shown, bar.cont.ActiveSelf);
        Assert.Equal(hp / 100f, bar.gauge.targetValue);
    }
}
