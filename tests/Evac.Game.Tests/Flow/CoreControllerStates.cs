/*
 * Drives the core controller through warm-up, start, win and game over, and checks what each
 * transition does to events, log lines, time scale, leftover objects and touch input. Warmup and
 * Go are called as the application would call them, while the endings are set directly on the
 * state machine. Objects replaced by a warm-up live until the end of the frame, so some checks
 * come before AdvanceFrames and others after it. A journal of events, each with its current state,
 * shows whether an event is raised before or after the switch.
 */
using System.Numerics;
using Evac.Engine;

namespace Evac.Game.Tests.Flow;

/// <summary>The game machine: transitions, the events and log lines of each state, and who receives touch input.</summary>
public class CoreControllerStates
{
    /// <summary>
    /// The methods are empty because the test compares only which listener is returned.
    /// </summary>
    sealed class ListenerStub : IInputsListener
    {
        public void InputDown(Vector3 screenPosition) { }
        public void InputMove(Vector3 screenPosition) { }
        public void InputUp() { }
        public void InputCancel() { }
    }

    /// <summary>Records every event of the core controller with the state that was current when it was raised.</summary>
    static List<string> Journal(CoreController core)
    {
        var journal = new List<string>();
        // Evaluated inside each listener, so it gives the state at the moment of the event and not
        // at registration. The states are objects of this controller, not constants, which is why
        // the arms compare with "when".
        string State() => core.GameStateMachine.CurrentState switch
        {
            var s when s == core.GS_WARMUP => "warmup",
            var s when s == core.GS_STARTED => "started",
            var s when s == core.GS_WON => "won",
            var s when s == core.GS_GAME_OVER => "over",
            _ => "none",
        };
        core.onWarmup.AddListener(() => journal.Add("onWarmup in " + State()));
        core.onGameStarted.AddListener(() => journal.Add("onGameStarted in " + State()));
        core.onGameWon.AddListener(() => journal.Add("onGameWon in " + State()));
        core.onGameOver.AddListener(() => journal.Add("onGameOver in " + State()));
        return journal;
    }

    [Fact]
    public void AGameGoesThroughWarmupStartAndEndWithItsEventsAndLogLines()
    {
        using var game = new FlowGame();
        var core = game.Core;
        var journal = Journal(core);
        // The capture is held in a variable so that it lasts until the test ends; the log lines
        // are compared at the very end.
        using var _ = Log.Capture(out var log);
        Assert.Null(core.GameStateMachine.CurrentState);

        // A slowed game, to show that the warm-up puts the time scale back to 1.
        Time.TimeScale = 0.25f;
        core.Warmup(0);
        Assert.Same(core.GS_WARMUP, core.GameStateMachine.CurrentState);
        Assert.Equal(1f, Time.TimeScale);
        game.AdvanceFrames();
        // The level build's garbage goes with one full collection at the end of the frame after the warm-up, with the pools'
        // copies, none in play.
        Assert.Equal(1, game.Scene.RequestedCollections);

        core.Go();
        Assert.Same(core.GS_STARTED, core.GameStateMachine.CurrentState);
        game.AdvanceFrames(3);
        // Three frames of play add no further collection: the count is still the one from the
        // warm-up.
        Assert.Equal(1, game.Scene.RequestedCollections);

        // A stopped clock, which the game over must set running again.
        Time.TimeScale = 0f;
        core.GameStateMachine.SetState(core.GS_GAME_OVER);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(core.LastGameWasLost);

        // No transition is guarded: a win after the game over still wins.
        core.GameStateMachine.SetState(core.GS_WON);
        Assert.False(core.LastGameWasLost);

        // Go raises onGameStarted before it switches, so its listeners still see the warm-up
        // state. The other events are raised once their state is current.
        Assert.Equal(new[] { "onWarmup in warmup", "onGameStarted in warmup", "onGameOver in over", "onGameWon in won" }, journal);
        Assert.Equal(new[] { "Enter Game", "GAME OVER", "VICTORY" }, log.Select(l => l.ToString()));
    }

    [Fact]
    public void AWarmupDuringAGameReleasesItWithoutEndingIt()
    {
        using var game = new FlowGame();
        var core = game.Core;
        core.Warmup(0);
        game.AdvanceFrames();
        core.Go();
        var oldLevel = core.CurrentLevel!;
        // Stands for anything a run leaves in the dynamic container, which the warm-up must empty.
        var leftover = new SceneObject("bullet", game.Dynamic);
        game.Score.IncScore(12, null, ScoreController.ScoreType.DEFAULT_SCORE);
        core.currenciesController.WinCurrency(5, null);
        core.currenciesController.MultiplyCurrencies(null);
        // Attached after the first warm-up and the start, so it holds only what the second warm-up
        // raises: neither a win nor a game over.
        var journal = Journal(core);

        core.Warmup(0);
        Assert.Equal(new[] { "onWarmup in warmup" }, journal);
        // The old level exists until the end of the frame, so it is moved far off, where it can't
        // get in the way of the new one at the origin.
        Assert.Equal(new Vector3(1000000, 1000000, 0), oldLevel.Transform.Position);
        Assert.NotSame(oldLevel, core.CurrentLevel);
        Assert.Equal(Vector3.Zero, core.CurrentLevel!.Transform.Position);
        Assert.Equal(0, game.Score.Score);
        Assert.Equal(0, core.currenciesController.CurrenciesWon);
        Assert.False(core.currenciesController.CurrenciesMultiplied);
        Assert.Equal(0, core.AisToKill);
        Assert.Equal(0, core.KilledAis);

        game.AdvanceFrames();
        Assert.False(oldLevel.IsAlive());
        Assert.False(leftover.IsAlive());
        // The container now holds just the new level and the new player, in that order; both the
        // old level and the bullet are gone.
        Assert.Equal(new[] { "Level", "Hero(Clone)" }, game.Dynamic.Children.Select(c => c.Name));
        Assert.Same(core.CurrentLevel, game.Dynamic.GetChild(0).SceneObject.GetComponent<global::Level>());
    }

    [Fact]
    public void OnlyTheStartedStateNamesAReceiverOfTouchInput()
    {
        using var game = new FlowGame();
        var core = game.Core;
        Assert.Null(core.GetCurrentInputsListener());
        // The controller sets this function itself; the test below replaces it.
        Assert.NotNull(core.GS_STARTED.getInputsListenerFunc);
        Assert.Null(core.GS_WARMUP.getInputsListenerFunc);
        Assert.Null(core.GS_WON.getInputsListenerFunc);
        Assert.Null(core.GS_GAME_OVER.getInputsListenerFunc);

        // Stand in for the player, who is asked afresh at every call.
        var player = new ListenerStub();
        core.GS_STARTED.getInputsListenerFunc = () => player;
        core.Warmup(0);
        Assert.Null(core.GetCurrentInputsListener());
        core.Go();
        Assert.Same(player, core.GetCurrentInputsListener());
        core.GameStateMachine.SetState(core.GS_WON);
        Assert.Null(core.GetCurrentInputsListener());
        // Starting straight from the won state works, as transitions aren't guarded, and saves a
        // second warm-up.
        core.Go();
        core.GameStateMachine.SetState(core.GS_GAME_OVER);
        Assert.Null(core.GetCurrentInputsListener());
    }

    [Fact]
    public void AFailingLevelGenerationComesOutOfTheWarmup()
    {
        var def = FlowContent.NewDef();
        // With no entry in the level table the lookup fails. Creating the game still succeeds, so
        // the exception comes from Warmup, which lets it through to the caller.
        def.GetProgression().levels.Clear();
        using var game = new FlowGame(def);
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Core.Warmup(0));
    }
}
