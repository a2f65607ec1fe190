using Evac.Engine;
using Evac.Engine.Animation;

namespace Quillon.Toolkit;

/// <summary>On the main camera: fires the camera triggers of played effects (<see cref="FX.cameraTrigger"/>) on the camera's animation controller, for a shake or a flash.</summary>
public sealed class FXCamAnimator : Behaviour
{
    [EditorSet] Animator? animator;

    /// <summary>The camera's animation controller; when empty at creation, the one on the same object.</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>Fires <paramref name="trigger"/> on the camera's controller; nothing without one.</summary>
    public void Trigger(string trigger)
    {
        if (animator.IsAlive())
            animator!.SetTrigger(trigger);
    }

    protected override void Awake() => this.GetRequiredComponent(ref animator);
}
