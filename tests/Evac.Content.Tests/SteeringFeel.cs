using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Physics;

namespace Evac.Content.Tests;

/// <summary>
/// The game's player, with the steering values of the game's content, on open ground, steered through its input calls
/// the way a finger on a 540 × 960 screen would.
/// </summary>
public sealed class SteeringFeel : IDisposable
{
    static readonly ContentLibrary library = ContentLibrary.Load(ContentFolder.Root);
    static readonly Vector3 Centre = new(270f, 300f, 0f);

    readonly Scene scene = new();
    readonly Player player;
    readonly float radius;

    public SteeringFeel()
    {
        Screen.SetSize(540, 960);
        var core = new SceneObject("Core");
        core.AddComponent<CoreDefProvider>().coreDef = library.CoreDef;
        var ground = new SceneObject("Ground", core.Transform) { Layer = Layers.Ground };
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var character = EngineObject.Instantiate(library.Combat.Characters["player"], Vector3.Zero, Quaternion.Identity, core.Transform);
        player = character.GetComponent<Player>()!;
        var joystick = character.SceneObject.AddComponent<JoystickController>();
        joystick.maxScreenRatio = library.CoreDef.player.joystickMaxScreenRatio;
        player.joystickController = joystick;
        radius = joystick.maxScreenRatio * Screen.Height;
        scene.AdvanceFrames();
        character.Go();
    }

    public void Dispose() => scene.Dispose();

    float Yaw => MathF.Atan2(player.Transform.Forward.X, player.Transform.Forward.Z) * Mathx.Rad2Deg;

    /// <summary>One frame with the finger held at (<paramref name="dx"/>, <paramref name="dy"/>) joystick radii from where it went down.</summary>
    void Hold(float dx, float dy)
    {
        player.InputMove(Centre + new Vector3(dx, dy, 0f) * radius);
        scene.AdvanceFrames();
    }

    // Sideways deflection in joystick radii, and the turn in degrees over one second it must give.
    [Theory]
    [InlineData(1f, 150f, 220f)]
    [InlineData(-1f, -220f, -150f)]
    [InlineData(0.5f, 60f, 120f)]
    [InlineData(0.09f, 0f, 0f)]
    [InlineData(-0.09f, 0f, 0f)]
    public void ASidewaysDragTurnsAtAComfortableRateAndASmallOneNotAtAll(float dx, float minTurn, float maxTurn)
    {
        player.InputDown(Centre);
        var turn = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            var before = player.Transform.Forward;
            Hold(dx, 0f);
            turn += Vectors.SignedAngle(before, player.Transform.Forward, Vector3.UnitY);
        }
        Assert.InRange(turn, minTurn, maxTurn);
    }

    [Fact]
    public void ANewPlayerWalksAStraightCorridorAndTakesA45DegreeBendWithoutOvershooting()
    {
        // The corridor's centre line: 12 units ahead, then 14 units turned 45° to the right.
        var corner = new Vector3(0f, 0f, 12f);
        var bend = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var end = corner + bend * 14f;
        Vector3 PointAt(float s) => s <= 12f ? new Vector3(0f, 0f, s) : corner + bend * (s - 12f);
        // Distance along the line of the nearest point to p, and how far p is from it.
        (float S, float Off) Project(Vector3 p)
        {
            var first = Math.Clamp(p.Z, 0f, 12f);
            var second = Math.Clamp(Vector3.Dot(p - corner, bend), 0f, 14f);
            var d1 = Vector3.Distance(p, PointAt(first));
            var d2 = Vector3.Distance(p, PointAt(12f + second));
            return d1 <= d2 ? (first, d1) : (12f + second, d2);
        }

        // The finger: forward, and sideways in proportion to the heading error toward a point 3 units on along the
        // centre line as seen a fifth of a second ago (a player's reaction time), full sideways at 45° of error.
        var seen = new Queue<float>();
        player.InputDown(Centre);
        float worstOffLine = 0f, worstStraight = 0f, mostTurned = float.MinValue;
        for (var frame = 0; frame < 60 * 12 && Vector3.Distance(player.Transform.Position, end) > 1f; frame++)
        {
            var (along, _) = Project(player.Transform.Position);
            var toAhead = PointAt(along + 3f) - player.Transform.Position;
            var error = Vectors.SignedAngle(player.Transform.Forward, new Vector3(toAhead.X, 0f, toAhead.Z), Vector3.UnitY);
            seen.Enqueue(error);
            var perceived = seen.Count > 12 ? seen.Dequeue() : 0f;
            Hold(Math.Clamp(perceived / 45f, -0.8f, 0.8f), 0.6f);

            var (now, offLine) = Project(player.Transform.Position);
            worstOffLine = MathF.Max(worstOffLine, offLine);
            if (now < 9f)
                worstStraight = MathF.Max(worstStraight, MathF.Abs(Yaw));
            else
                mostTurned = MathF.Max(mostTurned, Yaw);
        }

        Assert.True(Vector3.Distance(player.Transform.Position, end) <= 1f, "the player did not get through: " + player.Transform.Position);
        Assert.True(worstStraight < 20f, "heading on the straight wandered to " + worstStraight + "°");
        Assert.True(mostTurned < 45f + 8f, "the bend was overshot: heading " + mostTurned + "° for a 45° bend");
        Assert.True(worstOffLine < 1.5f, "the player strayed " + worstOffLine + " units off the centre line");
    }
}
