using Evac.Engine;

namespace Evac.Desktop.Effects;

/// <summary>Draws particles and trails. Called by the window host inside the 3D pass of each camera, after the opaque meshes.</summary>
internal static class EffectsDrawer
{
    public static void Draw(Scene scene, System.Numerics.Vector3 cameraPosition)
    {
    }
}
