using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.App.Tests.Game;

/// <summary>The real game scene's camera rig, headless on a 540 × 960 screen: what its three framings show.</summary>
public sealed class CameraFraming : IDisposable
{
    readonly TestGame test = TestGame.Start(seed: 3);
    readonly GameScene game;

    public CameraFraming()
    {
        game = test.Game;
        game.Scene.AdvanceFrames();
    }

    public void Dispose() => test.Dispose();

    Transform Player => game.Core.CurrentPlayer!.Transform;

    /// <summary>Screen position of a world point as fractions of the screen (0 to 1 from the bottom-left corner), and whether it is in front of the camera.</summary>
    (float X, float Y, bool InFront) Seen(Vector3 world)
    {
        var p = game.Camera.WorldToScreenPoint(world);
        return (p.X / Screen.Width, p.Y / Screen.Height, p.Z > 0f);
    }

    static bool OnScreen((float X, float Y, bool InFront) p) => p.InFront && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;

    [Fact]
    public void InPlayTheViewReachesNineUnitsEachSideAndSixteenAheadWithThePlayerInTheLowerThird()
    {
        game.App.Go();
        game.Scene.AdvanceSeconds(2f);

        var player = Player;
        var seen = Seen(player.Position);
        Assert.True(OnScreen(seen) && seen.Y < 1f / 3f, $"the player is at {seen.X:0.00}, {seen.Y:0.00} of the screen");
        foreach (var side in new[] { -9f, 9f })
        {
            var point = Seen(player.Position + player.Right * side);
            Assert.True(OnScreen(point), $"{side} units aside is at {point.X:0.00}, {point.Y:0.00}");
        }
        var ahead = Seen(player.Position + player.Forward * 16f);
        Assert.True(OnScreen(ahead), $"16 units ahead is at {ahead.X:0.00}, {ahead.Y:0.00}");
    }

    [Fact]
    public void TheMenuShowsThePlayerCloseUpAndTheExtractionKeepsItInView()
    {
        // Behind the main menu: the character, head and feet, in the middle of the screen.
        var feet = Seen(Player.Position);
        var head = Seen(Player.Position + Vector3.UnitY * 1.4f);
        Assert.True(OnScreen(feet) && OnScreen(head), $"feet at {feet.Y:0.00}, head at {head.Y:0.00}");
        Assert.True(head.Y - feet.Y > 0.15f, "the player is small in the menu: " + (head.Y - feet.Y) + " of the screen high");
        Assert.InRange(feet.X, 0.25f, 0.75f);

        game.App.Go();
        game.Scene.AdvanceSeconds(1.5f);
        // The extraction lifts the player high above the level; the wider framing follows it up.
        game.CamRig.Win();
        Player.Position += new Vector3(0f, 8f, 6f);
        game.Scene.AdvanceSeconds(2.5f);
        Assert.True(OnScreen(Seen(Player.Position)), "the player left the view during the extraction");
        Assert.True(Vector3.Distance(game.Camera.Transform.Position, Player.Position) < 40f);
    }
}
