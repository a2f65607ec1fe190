using Evac.Engine.Input;

/// <summary>
/// Forwards the first touch of the screen to whoever receives input in the core controller's current game state:
/// a press (phase Began) that does not start over interactive UI (<see cref="UIUtils.IsInputBlocked"/>) becomes valid
/// and is sent as <see cref="IInputsListener.InputDown"/>; while it lasts, every frame with the finger on the screen
/// (Moved or Stationary) sends <see cref="IInputsListener.InputMove"/>; its end (Ended) sends
/// <see cref="IInputsListener.InputUp"/> and an abandoned touch (Canceled) sends <see cref="IInputsListener.InputCancel"/>.
/// The listener is asked for afresh before each call, so a state change during a press sends the rest of it to the new
/// state's listener, or to nobody. Further fingers are ignored. Knows nothing of joysticks or characters.
/// </summary>
public class InputController : Behaviour
{
    /// <summary>Set in the editor; asked for the current listener before every call.</summary>
    public CoreController? core;

    /// <summary>True from a press that began outside blocking UI until that press ends (or is cancelled).</summary>
    public bool downValid;

    /// <summary>
    /// Each frame, after the input of the frame was read: one step of the press routing (see the class comment).
    /// Positions are sent as (x, y, 0), screen pixels, origin bottom-left.
    /// </summary>
    protected override void Update()
    {
        var position = GetTouchPos();
        // The UI raycast only matters for a press, so it runs only on the frame a touch begins.
        if (TouchDown() && !UIUtils.IsInputBlocked(position))
        {
            core!.GetCurrentInputsListener()?.InputDown(new Vector3(position, 0f));
            // Valid even without a listener: its moves and release go to whoever listens when they happen.
            downValid = true;
        }
        else if (downValid)
        {
            if (TouchHold())
            {
                core!.GetCurrentInputsListener()?.InputMove(new Vector3(position, 0f));
            }
            else if (TouchUp())
            {
                downValid = false;
                core!.GetCurrentInputsListener()?.InputUp();
            }
            else if (TouchCanceled())
            {
                // The platform gave up on the touch (an incoming call, too many fingers): end the press without its
                // release action, or it would stay valid until some later touch happened to end.
                downValid = false;
                core!.GetCurrentInputsListener()?.InputCancel();
            }
        }
    }

    /// <summary>
    /// The first touch of this frame (touch index 0), or null when no finger is on the screen. Reads the engine's touch
    /// input; a test fixture may supply touches the platform cannot make (a Canceled phase).
    /// </summary>
    protected virtual Touch? ReadFirstTouch() => Input.TouchCount > 0 ? Input.GetTouch(0) : null;

    /// <summary>The first touch's position in pixels (origin bottom-left), or (0, 0) when no finger is on the screen.</summary>
    Vector2 GetTouchPos() => ReadFirstTouch() is { } touch ? touch.Position : Vector2.Zero;

    bool TouchDown() => ReadFirstTouch() is { Phase: TouchPhase.Began };

    bool TouchHold() => ReadFirstTouch() is { Phase: TouchPhase.Moved or TouchPhase.Stationary };

    bool TouchUp() => ReadFirstTouch() is { Phase: TouchPhase.Ended };

    bool TouchCanceled() => ReadFirstTouch() is { Phase: TouchPhase.Canceled };
}
