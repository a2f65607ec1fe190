using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.UI;
using Image = Evac.Engine.UI.Image;

namespace Evac.Content;

/// <summary>
/// The small vocabulary the screens are built from, in canvas units of the 1080×1920 reference canvas: placed rectangles,
/// rounded boxes, labels (fixed or localized by key), counters with a localized format, buttons and switches. Every text
/// a player reads goes through a <see cref="TextWrapper"/>; fixed texts carry a <see cref="LocalizedText"/>.
/// </summary>
public static class UIParts
{
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    /// <summary>The colour of the one main action of a screen (start, continue); nothing else is this orange.</summary>
    public static readonly Color Accent = new(1f, 0.62f, 0.12f);
    public static readonly Color Secondary = new(0.22f, 0.3f, 0.42f);
    public static readonly Color Reward = new(0.25f, 0.72f, 0.35f);
    public static readonly Color Gold = new(1f, 0.85f, 0.2f);
    public static readonly Color Shade = new(0.04f, 0.06f, 0.1f, 0.72f);
    public static readonly Color Panel = new(0.1f, 0.13f, 0.19f, 0.94f);
    public static readonly Color Soft = new(1f, 1f, 1f, 0.8f);
    /// <summary>The dark rim around light text, which may sit over the bright world.</summary>
    public static readonly Color TextRim = new(0.04f, 0.05f, 0.09f, 0.85f);

    /// <summary>Gives a light label a dark rim of about a sixteenth of its size; dark labels (on buttons and panels) keep none.</summary>
    public static void Rim(TextGraphic label)
    {
        var c = label.color;
        if (0.3f * c.r + 0.59f * c.g + 0.11f * c.b < 0.5f)
            return;
        label.outlineColor = TextRim;
        label.outlineWidth = MathF.Max(2.5f, label.fontSize * 0.06f);
    }

    /// <summary>A rectangle of <paramref name="size"/> anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent, anchor, anchor, new Vector2(0.5f), position, size);

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) =>
        RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius, bool catchesPresses = false)
    {
        var image = At(name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = catchesPresses;
        return image;
    }

    /// <summary>A screen: a full-size rectangle, shaded (and catching the presses that would reach the game) when <paramref name="shade"/> is visible.</summary>
    public static SceneObject Screen(string name, Transform parent, Color shade)
    {
        var rect = Fill(name, parent);
        if (shade.a > 0f)
            rect.SceneObject.AddComponent<Image>().color = shade;
        return rect.SceneObject;
    }

    /// <summary>A label whose text is set by code through its wrapper (a number, a name, a formatted text).</summary>
    public static TextWrapper Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = At(name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.wrap = false;
        label.raycastTarget = false;
        if (bold)
            label.fontStyle = FontStyle.Bold;
        Rim(label);
        var wrapper = label.SceneObject.AddComponent<TextWrapper>();
        wrapper.AutoFindEnabled = false;
        wrapper.uiTexts = [label];
        return wrapper;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the current language.</summary>
    public static TextWrapper Localized(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var wrapper = Text(name, parent, anchor, position, size, fontSize, color, bold, alignment);
        wrapper.SceneObject.AddComponent<LocalizedText>().key = key;
        return wrapper;
    }

    /// <summary>A counter whose format is the text of <paramref name="key"/> (with {0} for the value), or plain digits for an empty key.</summary>
    public static UIIncrementableCounter Counter(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, float fontSize, Color color, bool bold = false)
    {
        var wrapper = Text(name, parent, anchor, position, size, fontSize, color, bold);
        var counter = wrapper.SceneObject.AddComponent<UIIncrementableCounter>();
        counter.text = wrapper;
        counter.strFormat = key;
        counter.localized = key.Length > 0;
        return counter;
    }

    /// <summary>A rounded button with a localized caption (<paramref name="key"/>; empty for a caption set by code).</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string key, Color color, float fontSize = 64f, Color? textColor = null)
    {
        var image = Box(name, parent, anchor, position, size, color, Math.Min(size.X, size.Y) * 0.25f, catchesPresses: true);
        var button = image.SceneObject.AddComponent<Button>();
        var caption = textColor ?? (color == Accent || color == Gold ? Ink : Color.White);
        if (key.Length > 0)
            Localized("Label", image.Transform, new Vector2(0.5f), Vector2.Zero, size, key, fontSize, caption, bold: true);
        else
            Text("Label", image.Transform, new Vector2(0.5f), Vector2.Zero, size, fontSize, caption, bold: true);
        return button;
    }

    /// <summary>The caption wrapper of a button made by <see cref="Button"/>.</summary>
    public static TextWrapper Caption(Button button) => button.SceneObject.GetComponentInChildren<TextWrapper>(includeInactive: true)!;

    /// <summary>An on/off switch: a track that turns green with its knob on the right while on, grey with the knob on the left while off.</summary>
    public static Toggle Switch(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(170f, 90f);
        var track = Box(name, parent, anchor, position, size, new Color(1f, 1f, 1f, 0.2f), 45f, catchesPresses: true);
        var on = Box("On", track.Transform, new Vector2(0.5f), Vector2.Zero, size, Reward, 45f);
        Box("Knob", on.Transform, new Vector2(1f, 0.5f), new Vector2(-45f, 0f), new Vector2(70f, 70f), Color.White, 35f);
        var off = Fill("Off", track.Transform);
        Box("Knob", off, new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(70f, 70f), new Color(1f, 1f, 1f, 0.6f), 35f);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        var look = track.SceneObject.AddComponent<UISwitchLook>();
        look.toggle = toggle;
        look.on = on.SceneObject;
        look.off = off.SceneObject;
        return toggle;
    }
}
