using Evac.Engine;
using Evac.Engine.Input;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Sits on the root of a UI hierarchy: registers every <see cref="UIMenuBase"/> on its object and below when it is created,
/// shows <see cref="defaultMenu"/> (hiding the others) and, each frame, hands the back key (Escape released this frame) to
/// the shown menus from the most recently shown down, until one accepts it.
/// </summary>
public class UIMenusController : Behaviour
{
    /// <summary>Shown when the controller is created; without it every menu is hidden then.</summary>
    public UIMenuBase? defaultMenu;

    /// <summary>The shown menus in the order they were shown (last = top). A menu shown twice is in it twice.</summary>
    public List<UIMenuBase> popupStack;

    readonly List<UIMenuBase> backWalk = new();

    public UIMenusController()
    {
        popupStack = new List<UIMenuBase>();
    }

    /// <summary>Every menu on the controller's object or below it, inactive ones included, in hierarchy order; set on creation.</summary>
    public UIMenuBase[] AllSubMenus { get; private set; } = [];

    /// <summary>Creation: registers the menus, then shows the default menu and hides the others (or hides all).</summary>
    protected override void Awake()
    {
        InitSubMenus();
        if (defaultMenu.IsAlive())
        {
            defaultMenu!.Show();
            HideAllExcept(defaultMenu);
        }
        else
        {
            HideAll();
        }
    }

    void InitSubMenus()
    {
        AllSubMenus = SceneObject.GetComponentsInChildren<UIMenuBase>(includeInactive: true).ToArray();
        foreach (var menu in AllSubMenus)
            InitSubMenu(menu);
    }

    /// <summary>Registers one menu; called once per menu, in <see cref="AllSubMenus"/> order, when the controller is created.</summary>
    protected virtual void InitSubMenu(UIMenuBase menu) => menu.SetMenuController(this);

    /// <summary>Calls <see cref="UIMenuBase.Hide"/> on every registered menu in order, shown or not.</summary>
    public void HideAll() => HideAllExcept(null);

    /// <summary>As <see cref="HideAll"/>, skipping <paramref name="except"/>.</summary>
    public void HideAllExcept(UIMenuBase? except)
    {
        foreach (var menu in AllSubMenus)
        {
            if (menu != except && menu.IsAlive())
                menu.Hide();
        }
    }

    /// <summary>Appends <paramref name="popup"/> to <see cref="popupStack"/>, even when it is already there.</summary>
    public void PushPopup(UIMenuBase popup) => popupStack.Add(popup);

    /// <summary>Removes every entry of <paramref name="popup"/> from <see cref="popupStack"/>.</summary>
    public void PopPopup(UIMenuBase popup)
    {
        for (var i = popupStack.Count - 1; i >= 0; i--)
        {
            if (popupStack[i] == popup)
                popupStack.RemoveAt(i);
        }
    }

    /// <summary>Does nothing; kept for screens that call it.</summary>
    public void ShowDebug(bool state)
    {
    }

    /// <summary>Each frame: when Escape was released this frame, asks the shown menus, top first, until one returns true.</summary>
    protected override void Update()
    {
        if (!SceneObject.Scene!.Input.GetKeyUp(Key.Escape))
            return;
        // Menus hide (and leave the stack) while they are asked: walk a copy.
        backWalk.Clear();
        backWalk.AddRange(popupStack);
        for (var i = backWalk.Count - 1; i >= 0; i--)
        {
            if (backWalk[i].IsAlive() && backWalk[i].OnBack())
                break;
        }
        backWalk.Clear();
    }
}
