using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit;

/// <summary>Shows <see cref="offGraphic"/> exactly while the toggle on the same object is off.</summary>
public class UIToggleOffGraphic : Behaviour
{
    /// <summary>The graphic whose scene object is active while the toggle is off.</summary>
    public Graphic? offGraphic;

    /// <summary>The toggle on the same object, looked up on creation when not set.</summary>
    public Toggle? toggle;

    Action<bool>? listener;

    /// <summary>Creation: finds the toggle, follows its changes and shows the graphic for its current state.</summary>
    protected override void Awake()
    {
        this.GetRequiredComponent(ref toggle);
        if (toggle == null)
            return;
        listener = OnToggleChanged;
        toggle.onValueChanged.AddListener(listener);
        Refresh();
    }

    /// <summary>Called with the toggle's new value; the toggle's own state is what counts.</summary>
    public void OnToggleChanged(bool value) => Refresh();

    protected override void OnDestroy()
    {
        if (listener != null && toggle.IsAlive())
            toggle!.onValueChanged.RemoveListener(listener);
    }

    void Refresh()
    {
        if (offGraphic.IsAlive() && toggle.IsAlive())
            offGraphic!.SceneObject.SetActive(!toggle!.IsOn);
    }
}
