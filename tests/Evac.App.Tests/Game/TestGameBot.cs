using Evac.App.Autoplay;

namespace Evac.App.Tests.Game;

static class TestGameBot
{
    /// <summary>The autoplay bot takes over the game's touch input.</summary>
    public static AutoplayBot Autoplay(this TestGame game) => AutoplayBot.Attach(game.Game);
}
