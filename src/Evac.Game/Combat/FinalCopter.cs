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

    /// <summary>The rotor's looping sound, started with the extraction and faded out over the fly-away. May be null.</summary>
    public Evac.Engine.Audio.AudioSource? rotor;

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
        if (rotor != null)
        {
            rotor.volume = 1f;
            rotor.Play();
        }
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
        var way = postDelta.Length();
        while (!Transform.Position.ApproxEquals(target))
        {
            // The rotor fades as the helicopter leaves, to silence at the fly-away point.
            if (rotor != null && way > 0f)
                rotor.volume = Math.Clamp(Vector3.Distance(Transform.Position, target) / way, 0f, 1f);
            var step = moveOutSpeed * Time.DeltaTime;
            var position = Transform.Position;
            Transform.Position = new Vector3(
                Mathx.MoveTowards(position.X, target.X, step),
                Mathx.MoveTowards(position.Y, target.Y, step),
                Mathx.MoveTowards(position.Z, target.Z, step));
            yield return WaitForEndOfFrame.Instance;
        }

        rotor?.Stop();
        Departed = true;
        complete?.Invoke();
    }
}
