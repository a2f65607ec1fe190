using System.Collections;

/// <summary>
/// The extraction helicopter of a <see cref="WinZone"/>. <see cref="Catch"/> stops the player, pulls it onto
/// <see cref="playerTarget"/> and then flies by <see cref="postDelta"/>, with the player riding along as a child of the seat.
/// All motion uses the frame delta of the game clock, so a time scale of 0 freezes it.
/// </summary>
public class FinalCopter : Behaviour
{
    /// <summary>The seat: the player is re-parented under it and brought to its origin.</summary>
    public Transform playerTarget = null!;

    /// <summary>Fly-away offset in units, from the helicopter's position when the fly-away starts.</summary>
    public Vector3 postDelta;

    /// <summary>Speed in units per second at which the player is pulled onto the seat.</summary>
    public float playerMoveInSpeed;

    /// <summary>Turn rate in degrees per second toward the seat's orientation.</summary>
    public float playerMoveInRotationSpeed;

    /// <summary>Fly-away speed in units per second, applied to each axis on its own (a diagonal flight is faster).</summary>
    public float moveOutSpeed;

    /// <summary>
    /// Starts the extraction of <paramref name="player"/>; its first step (<see cref="Player.End"/>, re-parenting, the first
    /// pull) runs inside this call. <paramref name="complete"/> (may be null) is called once the fly-away point is reached.
    /// </summary>
    public Routine Catch(Player player, Action? complete) => StartRoutine(Extraction(player, complete));

    /// <summary>The helicopter has reached its fly-away point with the player aboard; the extraction is over.</summary>
    public bool Departed { get; private set; }

    IEnumerator Extraction(Player player, Action? complete)
    {
        player.End();
        var seated = player.character.Transform;
        seated.SetParent(playerTarget, worldPositionStays: true);

        // The pull ends on position alone: an unfinished turn stays unfinished.
        while (!seated.LocalPosition.ApproxEquals(Vector3.Zero))
        {
            var delta = Time.DeltaTime;
            seated.LocalPosition = seated.LocalPosition.MoveTowards(Vector3.Zero, playerMoveInSpeed * delta);
            seated.LocalRotation = Rotations.RotateTowards(seated.LocalRotation, Quaternion.Identity, playerMoveInRotationSpeed * delta);
            yield return WaitForEndOfFrame.Instance;
        }

        var target = Transform.Position + postDelta;
        while (!Transform.Position.ApproxEquals(target))
        {
            var step = moveOutSpeed * Time.DeltaTime;
            var position = Transform.Position;
            Transform.Position = new Vector3(
                Mathx.MoveTowards(position.X, target.X, step),
                Mathx.MoveTowards(position.Y, target.Y, step),
                Mathx.MoveTowards(position.Z, target.Z, step));
            yield return WaitForEndOfFrame.Instance;
        }

        Departed = true;
        complete?.Invoke();
    }
}
