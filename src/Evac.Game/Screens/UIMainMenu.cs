using Evac.Engine.UI;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.UI;

/// <summary>
/// The title screen: version, level (counted from 1), best score, start button, character switch and the three settings
/// toggles. The handlers are bound to the screen's buttons and toggles in its template; every reference may be absent.
/// </summary>
public class UIMainMenu : UIMenu
{
    public TextWrapper? version;
    public UIIncrementableCounter? level;
    public UIIncrementableCounter? bestScore;
    public Toggle? vibrationToggle;
    public Toggle? soundsToggle;
    public Toggle? joystickToggle;

    /// <summary>Shows the menu, then fills version, best score and level at once and puts the toggles on the stored settings.</summary>
    public override void Show()
    {
        base.Show();
        if (version.IsAlive())
        {
            var data = VersionUtils.GetVersionData();
            if (data != null)
                version!.text = data.GetVersionLongName();
        }
        if (bestScore.IsAlive())
            bestScore!.Init(appController!.GetBestScore());
        if (level.IsAlive())
            level!.Init(appController!.GetPlayerLevel() + 1);
        InitVibrate();
        InitSounds();
        InitJoystick();
    }

    public override void Hide() => base.Hide();

    /// <summary>Start button: starts the warmed-up game.</summary>
    public void StartGame() => appController!.Go();

    /// <summary>Character switch: steps <paramref name="dir"/> places through the player characters (remembered when owned).</summary>
    public void ChangeCharacter(int dir) => appController!.ChangeCharacter(dir);

    public void ToggleVibrate(bool on) => AppSettings.Instance!.VibrationsEnabled = on;

    public void ToggleAudio(bool on) => AppSettings.Instance!.AudioEnabled = on;

    public void ToggleJoystick(bool on) => AppSettings.Instance!.JoystickEnabled = on;

    // The toggles take the stored state without notifying, so showing the menu does not write the settings back.
    public void InitVibrate()
    {
        if (vibrationToggle.IsAlive() && AppSettings.Instance is { } settings)
            vibrationToggle!.SetIsOnWithoutNotify(settings.VibrationsEnabled);
    }

    public void InitSounds()
    {
        if (soundsToggle.IsAlive() && AppSettings.Instance is { } settings)
            soundsToggle!.SetIsOnWithoutNotify(settings.AudioEnabled);
    }

    public void InitJoystick()
    {
        if (joystickToggle.IsAlive() && AppSettings.Instance is { } settings)
            joystickToggle!.SetIsOnWithoutNotify(settings.JoystickEnabled);
    }

    public override void OnSetup()
    {
    }
}
