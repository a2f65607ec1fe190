using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Content;

/// <summary>Shows a switch's <see cref="on"/> picture while its toggle is on and its <see cref="off"/> picture otherwise (after each frame's updates).</summary>
public sealed class UISwitchLook : Behaviour
{
    public Toggle? toggle;
    public SceneObject? on;
    public SceneObject? off;

    protected override void LateUpdate()
    {
        var isOn = toggle!.IsOn;
        if (on!.ActiveSelf != isOn)
            on.SetActive(isOn);
        if (off!.ActiveSelf == isOn)
            off.SetActive(!isOn);
    }
}
