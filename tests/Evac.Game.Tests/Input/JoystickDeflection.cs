using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;

namespace Evac.Game.Tests.Input;

/// <summary>The joystick model: deflection from the centre, clamped to a radius that is a fraction of the screen height, and the centre dragged along.</summary>
public class JoystickDeflection
{
    /// <summary>A joystick on a player object whose radius comes from the player definitions (0.1 of the screen height).</summary>
    static JoystickController NewJoystick(Vector2 mask)
    {
        var def = new CoreDef();
        def.player.joystickMaxScreenRatio = 0.1f;
        var joystick = new SceneObject("Player").AddComponent<JoystickController>();
        joystick.maxScreenRatio = def.player.joystickMaxScreenRatio;
        joystick.Mask = mask;
        return joystick;
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    // Screen height 1920 and ratio 0.1: a radius of 192 pixels; the centre starts at (500, 500).
    [Theory]
    // inside the radius: proportional, centre stays
    [InlineData(1, 1, 596, 500, 0.5f, 0f, 0.5f, 0f, 500, 500)]
    // exactly one radius away: full deflection, centre stays
    [InlineData(1, 1, 692, 500, 1f, 0f, 1f, 0f, 500, 500)]
    // beyond: clamped to 1 and the centre pulled to one radius behind the finger
    [InlineData(1, 1, 800, 500, 1f, 0f, 1f, 0f, 608, 500)]
    [InlineData(1, 1, 800, 900, 0.6f, 0.8f, 0.6f, 0.8f, 684.8f, 746.4f)]
    [InlineData(1, 1, 500, 0, 0f, -1f, 0f, -1f, 500, 192)]
    // at the centre: nothing
    [InlineData(1, 1, 500, 500, 0f, 0f, 0f, 0f, 500, 500)]
    // sideways-masked: a sideways drag moves nothing but still shows in the unmasked deflection
    [InlineData(0, 1, 700, 500, 0f, 0f, 1f, 0f, 500, 500)]
    // sideways-masked beyond the radius: the centre takes the finger's x
    [InlineData(0, 1, 700, 900, 0f, 1f, 0.4472f, 0.8944f, 700, 708)]
    // the mask before the player sets it is (0, 0): no masked deflection at all
    [InlineData(0, 0, 800, 900, 0f, 0f, 0.6f, 0.8f, 500, 500)]
    public void DeflectionIsTheDragOverTheRadius(float maskX, float maskY, float fingerX, float fingerY,
        float moveX, float moveY, float unmaskedX, float unmaskedY, float centreX, float centreY)
    {
        using var scene = new Scene();
        PhoneScreen.Use();
        var joystick = NewJoystick(new Vector2(maskX, maskY));
        joystick.ResetMove(new Vector3(500, 500, 7));

        var returned = joystick.GetMove(new Vector3(fingerX, fingerY, 0));

        Assert.Equal(joystick.lastMove, returned);
        AssertNear(new Vector2(moveX, moveY), joystick.lastMove);
        AssertNear(new Vector2(unmaskedX, unmaskedY), joystick.lastMoveUnMasked);
        AssertNear(new Vector2(centreX, centreY), joystick.refMouse);
    }

    [Fact]
    public void TheRadiusFollowsTheScreenHeight()
    {
        using var scene = new Scene();
        var joystick = NewJoystick(Vector2.One);
        joystick.ResetMove(new Vector3(500, 500, 0));

        // A landscape screen 960 high: the radius is 96 pixels.
        Screen.SetSize(1920, 960);

        AssertNear(new Vector2(0.5f, 0f), joystick.GetMove(new Vector3(548, 500, 0)));
    }

    [Fact]
    public void ADragAwayKeepsTheFingerOneRadiusFromTheCentreAndComingBackDeflectsTheOtherWay()
    {
        using var scene = new Scene();
        PhoneScreen.Use();
        var joystick = NewJoystick(Vector2.One);
        joystick.SetTouching(true);
        joystick.ResetMove(new Vector3(500, 500, 0));

        for (var x = 520; x <= 1000; x += 40)
        {
            joystick.GetMove(new Vector3(x, 500, 0));
            Assert.Equal(Math.Max(500f, x - 192f), joystick.refMouse.X, 3);
        }
        // The centre trails at 808: half a radius back the other way is half a deflection to the left.
        AssertNear(new Vector2(-0.5f, 0f), joystick.GetMove(new Vector3(712, 500, 0)));
        Assert.Equal(new Vector2(808, 500), joystick.refMouse);
        Assert.True(joystick.Touching);
    }

    [Fact]
    public void ANewPressClearsTheMaskedDeflectionOnlyAndResetXRefMovesTheCentreSideways()
    {
        using var scene = new Scene();
        PhoneScreen.Use();
        var joystick = NewJoystick(Vector2.One);
        joystick.ResetMove(new Vector3(500, 500, 0));
        joystick.GetMove(new Vector3(596, 500, 0));

        joystick.ResetMove(new Vector3(100, 200, 0));
        Assert.Equal(Vector2.Zero, joystick.lastMove);
        AssertNear(new Vector2(0.5f, 0f), joystick.lastMoveUnMasked);
        Assert.Equal(new Vector2(100, 200), joystick.refMouse);

        joystick.ResetXRef(300);
        Assert.Equal(new Vector2(300, 200), joystick.refMouse);
    }

    [Fact]
    public void AZeroRadiusGivesFullDeflectionsWithoutInvalidNumbers()
    {
        using var scene = new Scene();
        var joystick = NewJoystick(Vector2.One);
        joystick.maxScreenRatio = 0f;
        joystick.ResetMove(new Vector3(500, 500, 0));

        Assert.Equal(Vector2.Zero, joystick.GetMove(new Vector3(500, 500, 0)));
        AssertNear(new Vector2(0f, 1f), joystick.GetMove(new Vector3(500, 510, 0)));
        Assert.Equal(new Vector2(500, 510), joystick.refMouse);
    }
}
