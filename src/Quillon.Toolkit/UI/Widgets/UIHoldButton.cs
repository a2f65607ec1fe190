using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Raises <see cref="onHold"/> once per press, when the press has lasted longer than <see cref="holdDuration"/> seconds of
/// game clock; releasing earlier cancels it. Needs a graphic on its object (or below it) for presses to reach it.
/// </summary>
public class UIHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds of game clock the press must last (strictly longer); a stopped time scale never completes a hold.</summary>
    public float holdDuration;

    /// <summary>Raised in the frame update in which the hold completes.</summary>
    public EditorEvent onHold = new();

    /// <summary>Game clock time at which the current press began; −1 while not pressed or once the hold has fired.</summary>
    public float holdTime = -1f;

    /// <summary>Input phase: the press begins now.</summary>
    public void OnPointerDown(PointerEventData eventData) => holdTime = Time.GameTime;

    /// <summary>Input phase: the press ended, wherever the pointer is.</summary>
    public void OnPointerUp(PointerEventData eventData) => holdTime = -1f;

    /// <summary>Each frame: raises <see cref="onHold"/> when the press has lasted long enough.</summary>
    protected override void Update()
    {
        if (holdTime >= 0f && Time.GameTime - holdTime > holdDuration)
        {
            holdTime = -1f;
            onHold.Invoke();
        }
    }

    /// <summary>A press does not survive the button being hidden: otherwise it would fire as soon as it is shown again.</summary>
    protected override void OnDisable() => holdTime = -1f;
}
