using System.Numerics;

/// <summary>
/// Receiver of the touch input of the current game state; the input controller makes the calls, once per frame at most
/// for each kind. Screen positions are (x, y, 0) in pixels, origin at the bottom-left corner of the screen.
/// </summary>
public interface IInputsListener
{
    /// <summary>A press began at <paramref name="screenPosition"/>.</summary>
    void InputDown(Vector3 screenPosition);

    /// <summary>The pressing finger is on the screen at <paramref name="screenPosition"/> this frame (moving or still).</summary>
    void InputMove(Vector3 screenPosition);

    /// <summary>The press ended: the finger was lifted.</summary>
    void InputUp();

    /// <summary>The press is abandoned without its release action.</summary>
    void InputCancel();
}
