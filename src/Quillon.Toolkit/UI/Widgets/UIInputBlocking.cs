using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit;

/// <summary>
/// Marks a UI element under which a press must not reach the game: a touch that begins over it is not sent to the
/// input listener. It has no data and no behaviour; only its presence on the element's object counts.
/// </summary>
public sealed class UIInputBlocker : Component
{
}

/// <summary>UI helpers of the toolkit.</summary>
public static partial class UIUtils
{
    // Reused by every query of a thread (each thread may run its own scene): no allocation once it has grown to the
    // deepest stack of graphics.
    [ThreadStatic]
    static List<RaycastResult>? raycastResults;

    /// <summary>
    /// Whether the screen point <paramref name="inputPos"/> (pixels, origin bottom-left) lies over interactive UI: walks
    /// every UI element under the point that the current scene's event system can hit, front-most first, and reports the
    /// first one that carries a <see cref="Button"/> or a <see cref="UIInputBlocker"/>. Elements that are neither (plain
    /// decoration) do not block, and do not hide a button behind them. False when the scene has no UI at all.
    /// </summary>
    public static bool IsInputBlocked(Vector2 inputPos)
    {
        if (EventSystem.Current is not { } eventSystem)
            return false;
        var results = raycastResults ??= new();
        eventSystem.RaycastAll(inputPos, results);
        var blocked = false;
        for (var i = 0; i < results.Count; i++)
        {
            var element = results[i].SceneObject;
            if (element.GetComponent<Button>() != null || element.GetComponent<UIInputBlocker>() != null)
            {
                blocked = true;
                break;
            }
        }
        results.Clear();
        return blocked;
    }
}
