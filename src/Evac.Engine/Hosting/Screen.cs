namespace Evac.Engine.Hosting;

/// <summary>How the picture is turned on the device.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,

    /// <summary>Follows the device, within the four autorotate permissions of <see cref="Screen"/>.</summary>
    AutoRotation,
}

/// <summary>
/// The drawing surface of one scene: its size in pixels, set by the host before each frame (the window's size, or a fixed
/// size when headless), and the orientation settings of a phone, which a desktop host keeps as plain values.
/// </summary>
public sealed class ScreenState
{
    /// <summary>Width in pixels, at least 1. Default 540 (the portrait window) until a host sets it.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Height in pixels, at least 1. Default 960 until a host sets it.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>The requested orientation. A desktop host does not turn the window; it only keeps the value.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; } = true;

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Host side: the size of the surface for the coming frame. Values below 1 are raised to 1.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>
/// Static access to the screen of the current scene (<see cref="Scene.Screen"/>). Without a current scene it reads the
/// defaults, and changing it is an error.
/// </summary>
public static class Screen
{
    static readonly ScreenState defaults = new();

    static ScreenState Current => Scene.Current?.Screen ?? defaults;

    static ScreenState Writable => Scene.CurrentFor("the screen").Screen;

    /// <inheritdoc cref="ScreenState.Width"/>
    public static int Width => Current.Width;

    /// <inheritdoc cref="ScreenState.Height"/>
    public static int Height => Current.Height;

    /// <inheritdoc cref="ScreenState.Orientation"/>
    public static ScreenOrientation Orientation
    {
        get => Current.Orientation;
        set => Writable.Orientation = value;
    }

    public static bool AutorotateToPortrait
    {
        get => Current.AutorotateToPortrait;
        set => Writable.AutorotateToPortrait = value;
    }

    public static bool AutorotateToPortraitUpsideDown
    {
        get => Current.AutorotateToPortraitUpsideDown;
        set => Writable.AutorotateToPortraitUpsideDown = value;
    }

    public static bool AutorotateToLandscapeLeft
    {
        get => Current.AutorotateToLandscapeLeft;
        set => Writable.AutorotateToLandscapeLeft = value;
    }

    public static bool AutorotateToLandscapeRight
    {
        get => Current.AutorotateToLandscapeRight;
        set => Writable.AutorotateToLandscapeRight = value;
    }

    /// <inheritdoc cref="ScreenState.SetSize"/>
    public static void SetSize(int width, int height) => Writable.SetSize(width, height);
}
