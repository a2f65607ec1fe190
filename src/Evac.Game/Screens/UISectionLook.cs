using Evac.Engine.Animation;
using Evac.Engine.UI;

/// <summary>Colours a section marker from its animator's bools "Current" and "Complete" (read each frame).</summary>
public class UISectionLook : Behaviour
{
    public Animator? anim;
    public Image? image;
    public Color pending = new(1f, 1f, 1f, 0.25f);
    public Color current = new(1f, 0.85f, 0.2f);
    public Color complete = new(0.35f, 0.85f, 0.4f);

    protected override void LateUpdate()
    {
        var a = anim!;
        image!.color = a.GetBool("Current") ? current : a.GetBool("Complete") ? complete : pending;
    }
}
