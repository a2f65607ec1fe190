using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;

namespace Evac.Content;

/// <summary>Draws a graphic only while a bool of an animator is set (after each frame's updates).</summary>
public sealed class UIVisibleByBool : Behaviour
{
    public Animator? anim;
    public string parameter = "";
    public Graphic? graphic;

    public void Bind(Animator animator, string name, Graphic target)
    {
        anim = animator;
        parameter = name;
        graphic = target;
        graphic.Enabled = false;
    }

    protected override void LateUpdate() => graphic!.Enabled = anim!.GetBool(parameter);
}
