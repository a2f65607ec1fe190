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
/// The drawing surface: its size in pixels, set by the host before each frame (the window's size, or a fixed size when
/// headless), and the orientation settings of a phone, which a desktop host keeps as plain values.
/// </summary>
public static class Screen
{
    /// <summary>Width in pixels, at least 1. Default 540 (the portrait window) until a host sets it.</summary>
    public static int Width { get; private set; } = 540;

    /// <summary>Height in pixels, at least 1. Default 960 until a host sets it.</summary>
    public static int Height { get; private set; } = 960;

    /// <summary>The requested orientation. A desktop host does not turn the window; it only keeps the value.</summary>
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public static bool AutorotateToPortrait { get; set; } = true;

    public static bool AutorotateToPortraitUpsideDown { get; set; } = true;

    public static bool AutorotateToLandscapeLeft { get; set; } = true;

    public static bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Host side: the size of the surface for the coming frame. Values below 1 are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
