using Evac.Desktop.Audio;
using Evac.Desktop.UI;

namespace Evac.Desktop;

/// <summary>
/// Everything the host makes on the GPU and the sound device for one window: the 3D drawer (shaders, meshes, textures,
/// effects), the canvas drawer (fonts, sprites) and the audio player. Made right after the window opens, on its thread;
/// disposed in one call while the window (its GL context) still exists, so nothing outlives it or leaks into the next.
/// </summary>
internal sealed class WindowResources : IDisposable
{
    public readonly SceneDrawer Scene = new();
    public readonly CanvasDrawer Canvas = new();
    public readonly AudioPlayer Audio = new();

    public void Dispose()
    {
        Audio.Dispose();
        Canvas.Dispose();
        Scene.Dispose();
    }
}
