using Evac.Engine;
using Evac.Engine.Animation;

namespace Quillon.Toolkit.UI;

/// <summary>
/// A UI panel that shows and hides itself through the animation triggers "Show" and "Hide" and announces both. Every menu
/// sits below a <see cref="UIMenusController"/>, which registers it when the controller is created and keeps the stack of
/// shown menus that the back key walks. A menu does nothing on creation.
/// </summary>
public class UIMenuBase : Behaviour
{
    /// <summary>An editor-bound event with the name of the menu's scene object.</summary>
    public sealed class UIMenuEvent : EditorEvent<string>
    {
    }

    /// <summary>An editor-bound event with the menu's name first and an interaction id second.</summary>
    public sealed class UIMenuInteractionEvent : EditorEvent<string, string>
    {
    }

    /// <summary>Plays the show and hide animations; may be absent (the menu then shows and hides at once).</summary>
    public Animator? animator;

    /// <summary>An extra object activated whenever the menu is shown; the menu never deactivates it.</summary>
    public SceneObject? toEnableOnShow;

    /// <summary>The back key hides this menu.</summary>
    public bool hideOnBack;

    /// <summary>Raised by <see cref="Show"/> with the name of the menu's scene object.</summary>
    public UIMenuEvent onShow;

    /// <summary>Raised by <see cref="Hide"/> with the name of the menu's scene object.</summary>
    public UIMenuEvent onHide;

    /// <summary>Raised by <see cref="OnInteraction"/>.</summary>
    public UIMenuInteractionEvent onInteraction;

    public UIMenuBase()
    {
        onShow = new UIMenuEvent();
        onHide = new UIMenuEvent();
        onInteraction = new UIMenuInteractionEvent();
    }

    /// <summary>The controller that registered this menu (set when the controller is created); null before.</summary>
    public UIMenusController? menuController { get; private set; }

    /// <summary>
    /// Shows the menu: activates its object and <see cref="toEnableOnShow"/>, resets a pending "Hide", sets "Show" when the
    /// animator has it, raises <see cref="onShow"/>, then pushes the menu on the controller's stack (again, if already
    /// there). Subclasses call it first and then fill their content.
    /// </summary>
    public virtual void Show()
    {
        SceneObject.SetActive(true);
        if (toEnableOnShow.IsAlive())
            toEnableOnShow!.SetActive(true);
        ResetTrigger("Hide");
        if (GetAnimParameter("Show") is { } show)
            animator!.SetTrigger(show);
        onShow.Invoke(SceneObject.Name);
        menuController?.PushPopup(this);
    }

    /// <summary>
    /// Hides the menu: raises <see cref="onHide"/>, removes every stack entry of it, resets a pending "Show", then sets
    /// "Hide" when the animator has it (the object stays active; the hide animation is expected to call
    /// <see cref="DisableNow"/> at its end) or else deactivates the object at once. Also runs on a hidden menu.
    /// </summary>
    public virtual void Hide()
    {
        onHide.Invoke(SceneObject.Name);
        menuController?.PopPopup(this);
        ResetTrigger("Show");
        if (GetAnimParameter("Hide") is { } hide)
            animator!.SetTrigger(hide);
        else
            SceneObject.SetActive(false);
    }

    /// <summary>
    /// The back key reached this menu (from the controller's frame update). Default: hides it when <see cref="hideOnBack"/>
    /// and returns true. True stops the back key from reaching menus shown before this one.
    /// </summary>
    public virtual bool OnBack()
    {
        if (!hideOnBack)
            return false;
        Hide();
        return true;
    }

    /// <summary>Deactivates the menu's object at once; the receiver of the hide animation's end event.</summary>
    public void DisableNow() => SceneObject.SetActive(false);

    internal void SetMenuController(UIMenusController menuController) => this.menuController = menuController;

    /// <summary>Resets the trigger <paramref name="id"/> when <see cref="GetAnimParameter"/> finds it.</summary>
    protected void ResetTrigger(string id)
    {
        if (GetAnimParameter(id) is { } hash)
            animator!.ResetTrigger(hash);
    }

    /// <summary>
    /// The name hash of the animator's first parameter named exactly <paramref name="name"/>; null without an animator,
    /// when the animator's own object is switched off (its own flag, not the hierarchy's), or when no parameter matches.
    /// </summary>
    protected int? GetAnimParameter(string name)
    {
        if (!animator.IsAlive() || !animator!.SceneObject.ActiveSelf)
            return null;
        var parameters = animator.parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].name == name)
                return parameters[i].nameHash;
        }
        return null;
    }

    /// <summary>Raises <see cref="onInteraction"/> with the name of the menu's object and <paramref name="interactionId"/>.</summary>
    protected void OnInteraction(string interactionId) => onInteraction.Invoke(SceneObject.Name, interactionId);
}
