using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>The running game in the real scene, started and steered by taps: kills, loss and retry, pause, the joystick.</summary>
public sealed class PlayScenarios
{
    static TestGame Started(Action<string>? prepareData = null)
    {
        var run = TestGame.Start(prepareData: prepareData);
        run.AdvanceFrames();
        run.Tap(run.Screens.startButton!);
        Assert.Same(run.Screens.hud, run.Screens.Current);
        return run;
    }

    static Character[] Enemies(TestGame run) => run.Game.Core.AllCharacters.Where(c => !c.isHumanPlayer).ToArray();

    [Fact]
    public void OnlyKillsByThePlayerScoreTheVictimsValueAndWinItsCoinsWhereItFell()
    {
        using var run = Started();
        var core = run.Game.Core;
        var player = core.CurrentPlayer!.character;
        var enemies = Enemies(run);
        Assert.True(enemies.Length >= 2);
        var coinsBefore = run.Game.App.GetCurrencies();

        enemies[0].damageable.TakeDamages(10000, player.Transform, player, ignoreShield: true);
        var value = enemies[0].scoreValue;
        Assert.Equal(value, core.scoreController!.Score);
        Assert.Equal(value / 50, core.currenciesController.CurrenciesWon);
        Assert.Equal(coinsBefore + value / 50, run.Game.App.GetCurrencies());

        // A death by anything else (a damage zone, a fall) counts as killed but scores nothing.
        enemies[1].damageable.TakeDamages(10000, enemies[1].Transform, null, ignoreShield: true);
        Assert.Equal(value, core.scoreController.Score);
        Assert.Equal(2, core.KilledAis);

        // The HUD's score counts up and a "+value" pops over the victim; the coins leave from where it fell.
        run.AdvanceSeconds(0.5f);
        Assert.Equal(value, run.Screens.coreGame!.score!.currentValue);
        Assert.Contains(run.Screens.coreGame.poppingCont!.Children, c => c.SceneObject.GetComponentInChildren<TextGraphic>()?.text == "+" + value);

        // Each pop (copies made at the level build, handed out now) shows its template's colour, the hit's and the score's.
        var hud = run.Screens.coreGame;
        enemies[2].damageable.TakeDamages(1, player.Transform, player, ignoreShield: true);
        run.AdvanceFrames();
        var shown = hud.poppingCont.Children.Where(c => c.SceneObject.ActiveInHierarchy)
            .Select(c => c.SceneObject.GetComponentInChildren<TextGraphic>()!).ToList();
        static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
        Assert.Contains(shown, l => l.text == "-1" && Rgb(l.color) == Rgb(hud.poppingHitPrefab!.GetComponentInChildren<TextGraphic>(true)!.color));
        Assert.Contains(shown, l => l.text == "+" + value && Rgb(l.color) == Rgb(hud.poppingScorePrefab!.GetComponentInChildren<TextGraphic>(true)!.color));
        run.AssertNoErrors();
    }

    [Fact]
    public void AfterALossTheRetryGivesAFreshGameWhoseBarsFollowTheNewPlayer()
    {
        using var run = Started();
        var core = run.Game.Core;
        var screens = run.Screens;
        var first = core.CurrentPlayer!.character;
        first.damageable.TakeDamages(first.damageable.CurrentHp / 2, first.Transform, null, ignoreShield: true);
        run.AdvanceSeconds(1f);
        Assert.InRange(screens.playerHp!.gauge!.CurrentValue, 0.4f, 0.6f);
        first.damageable.ForceDestroy(null);
        run.AdvanceFrames();
        Assert.Same(screens.gameOver, screens.Current);
        Assert.True(screens.coreGame!.deadCont!.ActiveSelf || !screens.hud!.ActiveSelf);

        run.AdvanceSeconds(0.5f);
        run.Tap(screens.gameOverContinue!);
        Assert.Same(screens.mainMenu, screens.Current);
        Assert.Equal(0, run.Game.App.GetPlayerLevel());
        run.Tap(screens.startButton!);
        Assert.Same(screens.hud, screens.Current);

        // The new player is at full health (with its after-loss bonus), and the bar shows it at once, not the dead one.
        var second = core.CurrentPlayer!.character;
        Assert.NotSame(first, second);
        Assert.Equal(second.damageable.InitHp, second.damageable.CurrentHp);
        run.AdvanceFrames();
        Assert.Equal(1f, screens.playerHp.gauge.CurrentValue);
        Assert.False(screens.coreGame.deadCont!.ActiveSelf);
        // Health bars hang over this game's characters only.
        var bars = screens.hud!.GetComponentsInChildren<UICharacterHp>(includeInactive: true);
        Assert.Equal(core.AllCharacters.Count, bars.Count);
        Assert.All(bars, b => Assert.Contains(core.AllCharacters, c => c.damageable == b.damageable));
        run.AssertNoErrors();
    }

    [Fact]
    public void PauseStopsTheGameAndResumeCountsDownThreeRealSecondsFromTheButtonTheBackKeyOrALostFocus()
    {
        using var run = Started();
        var screens = run.Screens;
        var pause = run.Game.Scene.FindObjectOfType<PauseController>()!;
        run.Tap(screens.pauseButton!);
        Assert.Same(screens.pause, screens.Current);
        Assert.True(pause.Paused);
        Assert.Equal(0f, Time.TimeScale);
        var frozen = Time.GameTime;

        run.Tap(screens.resumeButton!);
        Assert.True(pause.Resuming);
        Assert.False(screens.resumeButton!.SceneObject.ActiveInHierarchy);
        run.AdvanceSeconds(1.1f);
        Assert.Equal("RESUMING IN 2", screens.pauseScreen!.countdownText!.text);
        Assert.Equal(frozen, Time.GameTime);
        run.AdvanceSeconds(2f);
        Assert.False(pause.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(screens.hud, screens.Current);

        // The back key pauses a running game and, on the pause screen, resumes it.
        run.Back();
        Assert.True(pause.Paused);
        run.Back();
        Assert.True(pause.Resuming);
        run.AdvanceSeconds(3.1f);
        Assert.False(pause.Paused);

        // Losing the window's focus pauses; quitting from the pause screen leaves for the menu at normal speed.
        run.Scene.NotifyFocus(false);
        run.AdvanceFrames();
        Assert.True(pause.Paused);
        run.Tap(screens.quitButton!);
        Assert.Same(screens.mainMenu, screens.Current);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.Started);
        run.AssertNoErrors();
    }

    [Fact]
    public void TheOnScreenJoystickAppearsUnderTheFingerAtTheModelsSizeAndPointsTheDrag()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        AppSettings.Instance!.JoystickEnabled = true;
        run.Tap(run.Screens.startButton!);
        var joystick = run.Screens.coreGame!.virtualJoystick!;
        Assert.True(joystick.SceneObject.ActiveInHierarchy);

        // A press at (150, 300) pixels, then a drag to the right.
        var press = new Vector2(150f, 300f);
        run.Input.SetPointer(press, true);
        run.AdvanceFrames(2);
        run.Input.SetPointer(press + new Vector2(40f, 0f), true);
        run.AdvanceFrames(2);
        var canvas = joystick.canvas!;
        var ring = joystick.joystick!;
        var expectedRadius = run.Game.Core.def!.player.joystickMaxScreenRatio * canvas.RectTransform.Size.Y;
        Assert.Equal(expectedRadius, joystick.radius, 3);
        Assert.Equal(2f * expectedRadius + joystick.tipRadius, ring.Size.X, 3);
        var centre = TestGame.CentreOf(ring);
        Assert.InRange(Vector2.Distance(press, centre), 0f, 1f);
        Assert.True(joystick.fx!.SceneObject.ActiveSelf);
        Assert.True(joystick.tip!.LocalPosition.X > 0f);

        run.Input.SetPointer(press, false);
        run.AdvanceFrames(2);
        Assert.False(joystick.fx.SceneObject.ActiveSelf);
        run.AssertNoErrors();
    }
}
