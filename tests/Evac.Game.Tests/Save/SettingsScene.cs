using Evac.Engine;
using Evac.Engine.Audio;
using Quillon.Toolkit;
using Quillon.Toolkit.Vibration;

namespace Evac.Game.Tests.Save;

/// <summary>
/// A live scene with one "App" object holding the save controller, an audio manager over a mixer with a music and an
/// effects group, and the settings component, wired before the object first becomes active, in a fresh save folder.
/// </summary>
public sealed class SettingsScene : IDisposable
{
    public const string SfxParam = "sfxVolume";
    public const string MusicParam = "musicVolume";

    public SettingsScene()
    {
        Folder = new TempFolder();
        Scene = Folder.NewScene();
        Mixer = new AudioMixer();
        Mixer.ExposeVolume(SfxParam, Mixer.AddGroup("SFX"));
        Mixer.ExposeVolume(MusicParam, Mixer.AddGroup("Music"));
    }

    public TempFolder Folder { get; }

    public Scene Scene { get; }

    public AudioMixer Mixer { get; }

    /// <summary>Makes an "App" object with the three components and activates it, which creates the settings component.</summary>
    public AppSettings CreateSettings(bool withAudioManager = true, bool withSaveController = true)
    {
        var app = new SceneObject("App");
        app.SetActive(false);
        var settings = app.AddComponent<AppSettings>();
        if (withSaveController)
            settings.savedDataController = app.AddComponent<SavedDataController>();
        if (withAudioManager)
        {
            var audio = app.AddComponent<AudioManager>();
            audio.mixer = Mixer;
            audio.sfxVolumeParamName = SfxParam;
            audio.musicVolumeParamName = MusicParam;
            settings.AudioManager = audio;
        }
        app.SetActive(true);
        return settings;
    }

    /// <summary>The levels of the effects and music groups in dB.</summary>
    public (float Sfx, float Music) Levels()
    {
        Mixer.GetFloat(SfxParam, out var sfx);
        Mixer.GetFloat(MusicParam, out var music);
        return (sfx, music);
    }

    /// <summary>The save file's text for a record with an empty inventory and these settings.</summary>
    public static string SaveText(bool vibration, bool audio, bool joystick) =>
        "{\"inventory\":{\"keys\":[],\"values\":[]},\"vibrationEnabled\":" + Bool(vibration) + ",\"audioEnabled\":" + Bool(audio) + ",\"joystickEnabled\":" + Bool(joystick) + "}";

    static string Bool(bool value) => value ? "true" : "false";

    public void Dispose()
    {
        Scene.Dispose();
        Folder.Dispose();
    }
}
