using Quillon.Toolkit.Vibration;

/// <summary>
/// The one place where the player's three settings are read and changed: vibration, audio and the on-screen joystick.
/// They live in the save record of <see cref="savedDataController"/>, not in the preferences store, and every change
/// writes the whole save file at once. Vibration and audio are also pushed to <see cref="VibrationManager.Enabled"/> and
/// to the audio manager's mixer groups: once when the registered instance is created, then on each change. The joystick
/// setting is only read by the screens when they are shown. One per scene, reached through <see cref="UniqueInstance{T}.Instance"/>;
/// main thread only.
/// <para>
/// Reading a setting loads the save record on its first use; a save file that cannot be read leaves the settings at
/// their defaults in memory (see <see cref="SavedDataController{DataType}.SaveProblem"/>).
/// </para>
/// </summary>
public class AppSettings : UniqueInstance<AppSettings>
{
    /// <summary>The game's save controller, whose record holds the settings. Set before the object first becomes active.</summary>
    public SavedDataController? savedDataController;

    /// <summary>The scene's audio switchboard; may be empty, and then the audio setting is only stored.</summary>
    [EditorSet] AudioManager? audioManager;

    /// <summary>The scene's audio switchboard, for wiring in code; set before the object first becomes active. May be null.</summary>
    public AudioManager? AudioManager
    {
        get => audioManager;
        set => audioManager = value;
    }

    /// <summary>Whether the phone vibrates; true in a new record. Setting it switches <see cref="VibrationManager.Enabled"/>, then saves.</summary>
    public bool VibrationsEnabled
    {
        get => Record.vibrationEnabled;
        set
        {
            VibrationManager.Enabled = value;
            Record.vibrationEnabled = value;
            Save();
        }
    }

    /// <summary>
    /// Whether music and sound effects are heard; true in a new record. Setting it puts both mixer groups at 0 dB (on) or
    /// −100 dB (off) when there is an audio manager, then saves.
    /// </summary>
    public bool AudioEnabled
    {
        get => Record.audioEnabled;
        set
        {
            ApplyAudio(value);
            Record.audioEnabled = value;
            Save();
        }
    }

    /// <summary>Whether the game screens draw the on-screen joystick; false in a new record. Setting it saves; nothing else changes until a screen is shown.</summary>
    public bool JoystickEnabled
    {
        get => Record.joystickEnabled;
        set
        {
            Record.joystickEnabled = value;
            Save();
        }
    }

    /// <summary>At creation, on the registered instance only: the saved vibration and audio settings take effect.</summary>
    protected override void AwakeInstance()
    {
        // A second settings component in the scene is a wiring mistake (already warned about by the base); it must not
        // override the registered one with whatever record it points at.
        if (Instance != this)
            return;
        VibrationManager.Enabled = VibrationsEnabled;
        ApplyAudio(AudioEnabled);
    }

    void ApplyAudio(bool enabled)
    {
        if (!audioManager.IsAlive())
            return;
        audioManager!.SetSFXEnabled(enabled);
        audioManager.SetMusicEnabled(enabled);
    }

    SavedData Record => Controller.SavedData;

    void Save() => Controller.SaveData();

    SavedDataController Controller =>
        savedDataController ?? throw new InvalidOperationException("AppSettings on '" + Name + "' has no savedDataController: set it before its object becomes active");
}
