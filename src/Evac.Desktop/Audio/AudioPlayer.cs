using Evac.Engine;

namespace Evac.Desktop.Audio;

/// <summary>Plays the scene's audio sources through the sound device, if there is one. The window host calls Open once, Update once per frame after the scene's frame, Close before the window closes.</summary>
internal static class AudioPlayer
{
    public static void Open()
    {
    }

    public static void Update(Scene scene)
    {
    }

    public static void Close()
    {
    }
}
