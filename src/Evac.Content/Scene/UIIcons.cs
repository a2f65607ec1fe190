using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Image = Evac.Engine.UI.Image;

namespace Evac.Content;

/// <summary>
/// Icons drawn from rounded boxes, in canvas units, centred in their parent at <paramref name="size"/>: a coin (a rim,
/// a face and a glint), a heart (two lobes and a turned square), a gear (eight teeth around a ring with a hole).
/// No image files: they scale with the canvas and take the palette's colours.
/// </summary>
public static class UIIcons
{
    public static readonly Color CoinRim = new(0.85f, 0.55f, 0.05f);
    public static readonly Color Heart = new(0.95f, 0.25f, 0.3f);

    public static RectTransform Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UIParts.At(name, parent, anchor, position, new Vector2(size));
        Disc(icon, "Rim", Vector2.Zero, size, CoinRim);
        Disc(icon, "Face", Vector2.Zero, size * 0.78f, UIParts.Gold);
        Disc(icon, "Mark", Vector2.Zero, size * 0.42f, new Color(0.95f, 0.72f, 0.1f));
        Disc(icon, "Glint", new Vector2(-size * 0.2f, size * 0.2f), size * 0.18f, new Color(1f, 1f, 0.85f, 0.9f));
        return icon;
    }

    public static RectTransform HeartIcon(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UIParts.At(name, parent, anchor, position, new Vector2(size));
        var lobe = size * 0.56f;
        Disc(icon, "Left", new Vector2(-size * 0.22f, size * 0.14f), lobe, Heart);
        Disc(icon, "Right", new Vector2(size * 0.22f, size * 0.14f), lobe, Heart);
        var point = UIParts.Box("Point", icon, new Vector2(0.5f), new Vector2(0f, -size * 0.08f), new Vector2(size * 0.58f), Heart, size * 0.06f);
        point.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f);
        return icon;
    }

    public static RectTransform Gear(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color color, Color hole)
    {
        var icon = UIParts.At(name, parent, anchor, position, new Vector2(size));
        for (var i = 0; i < 4; i++)
        {
            var tooth = UIParts.Box("Teeth" + i, icon, new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.24f, size), color, size * 0.05f);
            tooth.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f * i);
        }
        Disc(icon, "Ring", Vector2.Zero, size * 0.74f, color);
        Disc(icon, "Hole", Vector2.Zero, size * 0.32f, hole);
        return icon;
    }

    static Image Disc(RectTransform parent, string name, Vector2 position, float diameter, Color color) =>
        UIParts.Box(name, parent, new Vector2(0.5f), position, new Vector2(diameter), color, diameter * 0.5f);

    /// <summary>An animator that turns its object about its vertical axis, as a coin spinning in the air (its width goes to an edge and back).</summary>
    public static void Spin(SceneObject coin, float turnsPerSecond)
    {
        var animator = coin.AddComponent<Animator>();
        animator.controller = SpinController(turnsPerSecond);
    }

    static readonly Dictionary<float, AnimatorController> spins = new();

    static AnimatorController SpinController(float turnsPerSecond)
    {
        lock (spins)
        {
            if (spins.TryGetValue(turnsPerSecond, out var known))
                return known;
            var length = 1f / turnsPerSecond;
            // |cos| over a turn: full width facing, an edge at a quarter, full again (the other face) at a half.
            var keys = new Keyframe[9];
            for (var i = 0; i <= 8; i++)
            {
                var a = i * MathF.Tau / 8f;
                keys[i] = new Keyframe(length * i / 8f, MathF.Max(0.08f, MathF.Abs(MathF.Cos(a))));
            }
            var c = new AnimatorController { name = "CoinSpin" };
            c.AddState("Spin", new AnimationClip("Spin", length, loop: true).SetCurve("", AnimatedProperty.ScaleX, new AnimationCurve(keys)));
            spins[turnsPerSecond] = c;
            return c;
        }
    }
}
