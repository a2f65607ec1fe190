using System.Globalization;
using Evac.Engine;

namespace Quillon.Toolkit.Vibration;

/// <summary>
/// Phone vibration for game feedback. <see cref="Vibrate"/> drops a request that comes within <see cref="MinDelay"/>
/// seconds of game clock after an accepted one of equal or greater strength, maps the strength to a duration and an
/// amplitude, and hands it to <see cref="AndroidVibrationManager"/>. The settings and the throttle belong to the current
/// scene's game and live as long as it (the throttle does not advance while the time scale is 0). Main thread only.
/// </summary>
public static class VibrationManager
{
    /// <summary>Strengths, weakest first: the throttle compares them in this order.</summary>
    public enum VibrationType
    {
        SMALL = 0,
        MEDIUM = 1,
        BIG = 2,
    }

    /// <summary>Master switch of the current scene's game, from the player's vibration setting.</summary>
    public static bool Enabled
    {
        get => State.Enabled;
        set => Writable.Enabled = value;
    }

    /// <summary>Throttle window in seconds of game clock.</summary>
    public static float MinDelay
    {
        get => State.MinDelay;
        set => Writable.MinDelay = value;
    }

    /// <summary>Duration of <see cref="VibrationType.SMALL"/> in milliseconds.</summary>
    public static long AndroidSmallLen
    {
        get => State.AndroidSmallLen;
        set => Writable.AndroidSmallLen = value;
    }

    /// <summary>Amplitude of <see cref="VibrationType.SMALL"/>, 1 to 255 (−1: the device's default).</summary>
    public static int AndroidSmallAmplitude
    {
        get => State.AndroidSmallAmplitude;
        set => Writable.AndroidSmallAmplitude = value;
    }

    public static long AndroidMediumLen
    {
        get => State.AndroidMediumLen;
        set => Writable.AndroidMediumLen = value;
    }

    public static int AndroidMediumAmplitude
    {
        get => State.AndroidMediumAmplitude;
        set => Writable.AndroidMediumAmplitude = value;
    }

    public static long AndroidBigLen
    {
        get => State.AndroidBigLen;
        set => Writable.AndroidBigLen = value;
    }

    /// <summary>−1 is the Android value for the device's default amplitude.</summary>
    public static int AndroidBigAmplitude
    {
        get => State.AndroidBigAmplitude;
        set => Writable.AndroidBigAmplitude = value;
    }

    /// <summary>Writes an information line for every request: accepted, ignored or disabled.</summary>
    public static bool LogEnabled
    {
        get => State.LogEnabled;
        set => Writable.LogEnabled = value;
    }

    /// <summary>The settings and the throttle of one game, at their initial values.</summary>
    internal sealed class GameState
    {
        public bool Enabled = true;
        public float MinDelay = 0.1f;
        public long AndroidSmallLen = 25;
        public int AndroidSmallAmplitude = 64;
        public long AndroidMediumLen = 100;
        public int AndroidMediumAmplitude = 128;
        public long AndroidBigLen = 300;
        public int AndroidBigAmplitude = -1;
        public bool LogEnabled = true;
        public float LastTime = -1f;
        public VibrationType LastType = VibrationType.SMALL;
    }

    // Without a current scene the settings read as their initial values and nothing is throttled.
    static GameState State => Scene.Current?.Service<GameState>() ?? new GameState();

    static GameState Writable => Scene.CurrentFor("the vibration settings").Service<GameState>();

    /// <summary>
    /// Asks for a vibration of strength <paramref name="type"/>, on the game clock now. Within <see cref="MinDelay"/> of
    /// the last accepted request only a strictly stronger one goes through (and restarts the window).
    /// </summary>
    public static void Vibrate(VibrationType type)
    {
        if (!Enabled)
        {
            if (LogEnabled && Log.DebugListening)
                Log.Debug("Vibration disabled");
            return;
        }
        var now = Time.GameTime;
        var state = State;
        var elapsed = now - state.LastTime;
        if (elapsed < MinDelay && state.LastType >= type)
        {
            if (LogEnabled && Log.DebugListening)
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "Vibration ignored (lower or equal type {0} / {1} and delay not done {2}) ", type, state.LastType, elapsed));
            return;
        }
        state.LastTime = now;
        state.LastType = type;
        var (duration, amplitude) = type switch
        {
            VibrationType.SMALL => (AndroidSmallLen, AndroidSmallAmplitude),
            VibrationType.MEDIUM => (AndroidMediumLen, AndroidMediumAmplitude),
            VibrationType.BIG => (AndroidBigLen, AndroidBigAmplitude),
            _ => (0L, -1),
        };
        AndroidVibrationManager.CreateOneShot(duration, amplitude);
        if (LogEnabled && Log.DebugListening)
            Log.Debug("Vibrate " + type);
    }
}
