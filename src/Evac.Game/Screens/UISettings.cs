using Evac.Engine.UI;

/// <summary>
/// The settings panel reached from the main menu: the vibration, sound and joystick toggles (bound to the main menu's
/// handlers, which write <see cref="AppSettings"/>) and the language row. Hidden by the back key.
/// </summary>
public class UISettings : UIMenu
{
    public UIMainMenu? mainMenu;

    public UISettings() => hideOnBack = true;

    /// <summary>Shows the panel with the toggles on the stored settings.</summary>
    public override void Show()
    {
        base.Show();
        if (mainMenu.IsAlive())
        {
            mainMenu!.InitVibrate();
            mainMenu.InitSounds();
            mainMenu.InitJoystick();
        }
    }

    /// <summary>The panel's close button.</summary>
    public void Close() => Hide();
}
