using Evac.Engine;

namespace Evac.Desktop.UI;

/// <summary>Draws the scene's UI canvases over the 3D view, in screen space. Called once per frame by the window host after the 3D pass.</summary>
internal static class CanvasDrawer
{
    public static void Draw(Scene scene)
    {
    }
}
