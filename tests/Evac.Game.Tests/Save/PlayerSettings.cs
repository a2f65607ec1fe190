/*
 * Follows the player's settings between the save file, the AppSettings component and what they
 * control: VibrationManager and two mixer levels. A SettingsScene supplies the folder, the mixer
 * and the component. A save file and any starting levels must be in place before CreateSettings,
 * because the stored record is applied on creation. VibrationManager.Enabled is static and
 * outlives a scene, so tests that depend on its starting value set it themselves.
 */
using Evac.Engine;
using Quillon.Toolkit.Vibration;

namespace Evac.Game.Tests.Save;

public class PlayerSettings
{
    /// <summary>
    /// Selects which property the change test below sets.
    /// </summary>
    public enum Setting
    {
        Vibration,
        Audio,
        Joystick,
    }

    [Fact]
    public void FirstStartTurnsVibrationAndAudioOnAndLeavesTheJoystickOff()
    {
        using var game = new SettingsScene();
        // Vibration and both levels start away from the expected result, so the checks can't pass
        // on values that happened to be there.
        VibrationManager.Enabled = false;
        game.Mixer.SetFloat(SettingsScene.SfxParam, -37f);
        game.Mixer.SetFloat(SettingsScene.MusicParam, -100f);

        var settings = game.CreateSettings();

        Assert.True(VibrationManager.Enabled);
        Assert.Equal((0f, 0f), game.Levels());
        Assert.Equal((true, true, false), (settings.VibrationsEnabled, settings.AudioEnabled, settings.JoystickEnabled));
        // Creation alone writes the file; no setting has been changed at this point.
        Assert.Equal(SettingsScene.SaveText(true, true, false), File.ReadAllText(game.Folder.Written(SavedDataController.FileName)));
        Assert.Same(settings, AppSettings.Instance);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void SavedSettingsTakeEffectWhenTheComponentIsCreated(bool vibration, bool audio, bool joystick)
    {
        using var game = new SettingsScene();
        File.WriteAllText(game.Folder.File(SavedDataController.FileName), SettingsScene.SaveText(vibration, audio, joystick));
        // Starts as the opposite of the saved value, so the check passes only if creation really
        // applied the record. The level -37 does the same for the mixer, being neither 0 (on) nor
        // -100 (off).
        VibrationManager.Enabled = !vibration;
        game.Mixer.SetFloat(SettingsScene.SfxParam, -37f);
        game.Mixer.SetFloat(SettingsScene.MusicParam, -37f);

        var settings = game.CreateSettings();

        Assert.Equal(vibration, VibrationManager.Enabled);
        var level = audio ? 0f : -100f;
        Assert.Equal((level, level), game.Levels());
        Assert.Equal((vibration, audio, joystick), (settings.VibrationsEnabled, settings.AudioEnabled, settings.JoystickEnabled));
    }

    [Theory]
    [InlineData(Setting.Vibration, false)]
    [InlineData(Setting.Vibration, true)]
    [InlineData(Setting.Audio, false)]
    [InlineData(Setting.Audio, true)]
    [InlineData(Setting.Joystick, true)]
    [InlineData(Setting.Joystick, false)]
    public void EachChangeIsAppliedAndWrittenToTheSaveFileAtOnce(Setting setting, bool value)
    {
        using var game = new SettingsScene();
        var settings = game.CreateSettings();
        // Without the file (once the first save is on disk), what is there afterwards can only come from the change; setting
        // the current value writes too.
        File.Delete(game.Folder.Written(SavedDataController.FileName));

        switch (setting)
        {
            case Setting.Vibration: settings.VibrationsEnabled = value; break;
            case Setting.Audio: settings.AudioEnabled = value; break;
            case Setting.Joystick: settings.JoystickEnabled = value; break;
        }

        // Expected values are the first-start ones, on, on and off, with the changed one replaced.
        // Setting the joystick to true gives on, on, on; setting audio to false gives on, off,
        // off.
        var vibration = setting == Setting.Vibration ? value : true;
        var audio = setting == Setting.Audio ? value : true;
        var joystick = setting == Setting.Joystick && value;
        Assert.Equal(SettingsScene.SaveText(vibration, audio, joystick), File.ReadAllText(game.Folder.Written(SavedDataController.FileName)));
        Assert.Equal((vibration, audio, joystick), (settings.VibrationsEnabled, settings.AudioEnabled, settings.JoystickEnabled));
        Assert.Equal(vibration, VibrationManager.Enabled);
        var level = audio ? 0f : -100f;
        Assert.Equal((level, level), game.Levels());
    }

    [Fact]
    public void WithVibrationOffRequestsOnlyLogThatVibrationIsDisabled()
    {
        using var game = new SettingsScene();
        var settings = game.CreateSettings();
        // Set before the capture opens, because the log is compared as a whole and entries caused
        // by saving the change would break the match. The switch back on sits between the two
        // captures for the same reason.
        settings.VibrationsEnabled = false;

        using (Log.Capture(out var log))
        {
            VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
            Assert.Equal([new LogEntry(LogLevel.Debug, "Vibration disabled")], log);
        }

        settings.VibrationsEnabled = true;
        using (Log.Capture(out var log))
        {
            VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
            Assert.Equal([new LogEntry(LogLevel.Debug, "Vibrate BIG")], log);
        }
    }

    [Fact]
    public void WithoutAnAudioManagerTheAudioSettingIsOnlyStored()
    {
        using var game = new SettingsScene();
        using var _ = Log.Capture(out var log);
        // The saved audio setting is off, which would put the level at -100 if there were a
        // manager. The -37 must survive both the creation and the change below.
        File.WriteAllText(game.Folder.File(SavedDataController.FileName), SettingsScene.SaveText(true, false, false));
        game.Mixer.SetFloat(SettingsScene.SfxParam, -37f);

        var settings = game.CreateSettings(withAudioManager: false);
        settings.AudioEnabled = true;

        Assert.Equal(SettingsScene.SaveText(true, true, false), File.ReadAllText(game.Folder.Written(SavedDataController.FileName)));
        Assert.Equal(-37f, game.Levels().Sfx);
        // The missing manager is an accepted case, so nothing may be logged at another level than
        // Info; an empty log passes too.
        Assert.All(log, line => Assert.Equal(LogLevel.Info, line.Level));
    }

    [Fact]
    public void ADestroyedAudioManagerCountsAsNone()
    {
        using var game = new SettingsScene();
        var settings = game.CreateSettings();
        EngineObject.Destroy(settings.AudioManager!);
        // Lets a frame pass after Destroy, so the setting is changed when the manager is gone
        // while the component may still hold its reference.
        game.Scene.AdvanceFrames();
        using var _ = Log.Capture(out var log);

        settings.AudioEnabled = false;

        // Still the level for audio on, although the setting is now off: the change was saved but
        // not applied. Applying it would have given -100.
        Assert.Equal((0f, 0f), game.Levels());
        Assert.Equal(SettingsScene.SaveText(true, false, false), File.ReadAllText(game.Folder.Written(SavedDataController.FileName)));
        Assert.All(log, line => Assert.Equal(LogLevel.Info, line.Level));
    }

    [Fact]
    public void WithoutASaveControllerCreationAndChangesFailWithAClearMessageAndNothingIsApplied()
    {
        using var game = new SettingsScene();
        // A first start would switch vibration on, so a value that is still false at the end shows
        // that no defaults were applied.
        VibrationManager.Enabled = false;
        AppSettings settings;
        using (Log.Capture(out var log))
        {
            // Creation doesn't throw: the failure ends up in the log as an Exception entry and the
            // component is still returned. The setter below, in contrast, throws to its caller.
            settings = game.CreateSettings(withSaveController: false);

            var error = Assert.Single(log);
            Assert.Equal(LogLevel.Exception, error.Level);
            Assert.Contains("AppSettings on 'App' has no savedDataController", error.Message);
        }

        var thrown = Assert.Throws<InvalidOperationException>(() => settings.AudioEnabled = false);

        Assert.Contains("has no savedDataController", thrown.Message);
        Assert.False(VibrationManager.Enabled);
        Assert.Empty(game.Folder.Entries());
    }

    [Fact]
    public void ASecondSettingsComponentIsWarnedAboutAndDoesNotApplyItsRecord()
    {
        using var game = new SettingsScene();
        var first = game.CreateSettings();
        // The first component has just turned everything on. Changing both values behind its back
        // makes it visible if the second one applies the record again.
        VibrationManager.Enabled = false;
        game.Mixer.SetFloat(SettingsScene.SfxParam, -37f);
        using var _ = Log.Capture(out var log);

        game.CreateSettings();

        // The later component doesn't take over: Instance goes on pointing to the one created
        // first.
        Assert.Same(first, AppSettings.Instance);
        Assert.False(VibrationManager.Enabled);
        Assert.Equal(-37f, game.Levels().Sfx);
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Message == "There is more than one instance of type AppSettings");
    }
}
