/// <summary>
/// Model of the floating virtual joystick: where the finger went down is the centre (<see cref="refMouse"/>); the drag
/// from it, scaled per axis by <see cref="Mask"/> and divided by a radius of <see cref="maxScreenRatio"/> × the screen
/// height, is the deflection, of length 0 to 1. A finger further away than the radius drags the centre along behind it.
/// All positions are screen pixels, origin bottom-left. The player drives it from its input callbacks, in this order:
/// <see cref="SetTouching"/>(true) then <see cref="ResetMove"/> on a press, <see cref="GetMove"/> on each move,
/// <see cref="SetTouching"/>(false) on release or cancel; the on-screen joystick only reads it. No per-frame logic.
/// </summary>
public class JoystickController : CoreBehaviour
{
    /// <summary>Joystick radius as a fraction of the screen height, 0 or more; set from the player definitions at player creation.</summary>
    public float maxScreenRatio;

    /// <summary>Last deflection computed from the masked drag; length 0 to 1.</summary>
    public Vector2 lastMove { get; private set; }

    /// <summary>Last deflection computed from the drag without the mask; length 0 to 1.</summary>
    public Vector2 lastMoveUnMasked { get; private set; }

    /// <summary>The joystick centre, screen pixels.</summary>
    public Vector2 refMouse { get; private set; }

    /// <summary>
    /// Per-axis factors applied to the drag for <see cref="lastMove"/>: (1, 1) for both axes, (0, 1) to ignore sideways
    /// drags. Starts at (0, 0), which gives no masked deflection until the player sets it before play.
    /// </summary>
    public Vector2 Mask { get; set; }

    /// <summary>A finger is pressing the joystick, as the player last said through <see cref="SetTouching"/>.</summary>
    public bool Touching { get; private set; }

    public void SetTouching(bool touching) => Touching = touching;

    /// <summary>Makes (x, y) of <paramref name="screenPosition"/> the centre and clears <see cref="lastMove"/>; <see cref="lastMoveUnMasked"/> keeps its value.</summary>
    public void ResetMove(Vector3 screenPosition)
    {
        refMouse = new Vector2(screenPosition.X, screenPosition.Y);
        lastMove = Vector2.Zero;
    }

    /// <summary>Moves the centre sideways to <paramref name="xScreePos"/> (pixels), leaving its y.</summary>
    public void ResetXRef(float xScreePos) => refMouse = new Vector2(xScreePos, refMouse.Y);

    /// <summary>
    /// The deflection for the finger at (x, y) of <paramref name="screenPosition"/>: stores and returns the masked one,
    /// pulls the centre along when the masked drag is longer than the radius (the finger then stays exactly one radius
    /// away along the masked direction) and stores the unmasked one, measured from the centre before it moved.
    /// </summary>
    public Vector2 GetMove(Vector3 screenPosition)
    {
        var position = new Vector2(screenPosition.X, screenPosition.Y);
        var delta = position - refMouse;
        var masked = delta * Mask;
        var maxMoveMag = maxScreenRatio * (float)Evac.Engine.Hosting.Screen.Height;
        var move = GetSmoothedMove(masked, maxMoveMag, out var distance);
        if (distance > maxMoveMag)
            refMouse = position - Vector2.Normalize(masked) * maxMoveMag;
        lastMove = move;
        lastMoveUnMasked = GetSmoothedMove(delta, maxMoveMag, out _);
        return lastMove;
    }

    /// <summary>
    /// <paramref name="wantedMove"/> scaled to a length of clamp(|wantedMove| / <paramref name="maxMoveMag"/>, 0, 1);
    /// (0, 0) for a zero move. <paramref name="distance"/> receives |wantedMove|.
    /// </summary>
    Vector2 GetSmoothedMove(Vector2 wantedMove, float maxMoveMag, out float distance)
    {
        distance = wantedMove.Length();
        if (distance <= 0f)
            return Vector2.Zero;
        // A zero radius gives +infinity here, which clamps to a full deflection.
        return wantedMove / distance * Math.Clamp(distance / maxMoveMag, 0f, 1f);
    }
}
