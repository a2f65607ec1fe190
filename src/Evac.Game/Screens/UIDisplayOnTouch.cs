using Evac.Engine.Animation;
using Evac.Engine.Input;

/// <summary>A hand graphic that follows the finger while it is on the screen, when the game definition asks for it.</summary>
public class UIDisplayOnTouch : Behaviour
{
    /// <summary>The game definition; its <c>showHumanHand</c> switches the hand on.</summary>
    public CoreDef? CoreDef;
    /// <summary>Animator on the hand graphic, with the bool "IsVisible"; its transform is moved to the pointer.</summary>
    public Animator? humanHandAnim;
    public bool isShown;

    protected override void Start()
    {
        isShown = false;
        humanHandAnim!.SetBool("IsVisible", false);
    }

    protected override void Update()
    {
        var pressed = false;
        if (CoreDef!.showHumanHand)
        {
            pressed = Input.GetMouseButton(0);
            var p = Input.MousePosition;
            humanHandAnim!.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
        if (pressed != isShown)
        {
            humanHandAnim!.SetBool("IsVisible", pressed);
            isShown = pressed;
        }
    }
}
