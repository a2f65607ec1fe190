using System.Numerics;
using Evac.Engine.UI;

namespace Quillon.Toolkit.UI
{
    /// <summary>An invisible graphic that every press over its rectangle hits. Draws nothing: the host draws only images and texts.</summary>
    public class UITouchable : Graphic
    {
        /// <summary>Always a hit, whatever a finer test of the base graphic would say.</summary>
        public sealed override bool Raycast(Vector2 screenPoint) => true;
    }
}

/// <summary>
/// An invisible graphic that catches presses over its rectangle with the standard hit test of a UI graphic. It draws
/// nothing and has no mesh to rebuild.
/// </summary>
public class UINonDrawingGraphic : Graphic
{
}
