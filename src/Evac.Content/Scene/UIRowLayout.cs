using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Content;

/// <summary>
/// Lays its active children out in one row (or one column), centred in its rectangle, <see cref="spacing"/> canvas units
/// apart, each keeping its own size; after each frame's updates, so children added by code take their place at once.
/// </summary>
public sealed class UIRowLayout : Behaviour
{
    public float spacing = 20f;
    public bool vertical;

    protected override void LateUpdate()
    {
        var total = 0f;
        var count = 0;
        var children = Transform.Children;
        // Indexed loops: the layout runs every frame and allocates nothing.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is RectTransform rect && child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed)
            {
                total += vertical ? rect.Size.Y : rect.Size.X;
                count++;
            }
        }
        if (count == 0)
            return;
        total += spacing * (count - 1);
        var at = -total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is not RectTransform rect || !child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed)
                continue;
            var extent = vertical ? rect.Size.Y : rect.Size.X;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
            var position = vertical ? new Vector2(0f, -(at + extent * 0.5f)) : new Vector2(at + extent * 0.5f, 0f);
            if (rect.AnchoredPosition != position)
                rect.AnchoredPosition = position;
            at += extent + spacing;
        }
    }
}
