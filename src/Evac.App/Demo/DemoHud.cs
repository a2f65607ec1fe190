/*
 * Builds a tree of UI elements once, then keeps it current by polling. `Build` hangs everything
 * under one canvas through the `Box` and `Label` helpers and stores on the component the
 * references that are needed later. From then on `Update` reads the game clock, the walker's body
 * and two counters each frame, and compares them with the `shown…` fields so that a label's text
 * is replaced on a change. Clicks take another path: the button's listener calls `CountClick`,
 * which writes its label at once.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Effects;
using Evac.Engine.UI;
using Image = Evac.Engine.UI.Image;

namespace Evac.App.Demo;

/// <summary>
/// The demo's UI on a 1080×1920 reference canvas. Top band: a line of accented rich text, a button that counts its
/// clicks (and bursts the fountain), a toggle that switches the orb's trail, and a text input. Bottom band: a radial
/// gauge that pulses with the game clock, a horizontal gauge of the capsule's speed, a line of counters and the key
/// help. The middle of the screen is left to the 3D view. Updated once per frame; allocates only when a shown number changes.
/// </summary>
public sealed class DemoHud : Behaviour
{
    /// <summary>Height of the top band, canvas units.</summary>
    public const float TopBand = 540f;

    /// <summary>Height of the bottom band, canvas units.</summary>
    public const float BottomBand = 470f;

    /// <summary>Colour of the click counter button (a window test looks for it).</summary>
    public static readonly Color ButtonColor = new(1f, 0.55f, 0.1f);

    /// <summary>The accented line shown at the top, as visible text.</summary>
    public const string AccentedLine = "Échelle, mañana, Größe, ação";

    /// <summary>Seconds of one full pulse of the radial gauge (empty, full, empty).</summary>
    public const float PulsePeriod = 4f;

    /// <summary>Speed shown as a full horizontal gauge, world units per second.</summary>
    public const float FullSpeed = 8f;

    /// <summary>
    /// Slightly see-through. The gauge's hole repeats these red, green and blue values, so change
    /// both together.
    /// </summary>
    static readonly Color BandColor = new(0.07f, 0.09f, 0.15f, 0.94f);
    static readonly Color Ink = new(0.1f, 0.07f, 0.05f);
    /// <summary>
    /// Indexed directly by whole percent, 0 to 100, hence 101 entries; `Update` picks a ready
    /// string instead of making one.
    /// </summary>
    static readonly string[] percents = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    /// <summary>
    /// Indexed by tenths of a unit per second: entry 37 is "3.7 m/s" and the last, 99, is "9.9
    /// m/s". The invariant culture keeps the decimal point on every system.
    /// </summary>
    static readonly string[] speeds = Enumerable.Range(0, 100).Select(i => (i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m/s").ToArray();

    /// <summary>
    /// `Build` fills these references. They may be null or die later, so each use at run time is
    /// guarded by `IsAlive` and a missing one skips just its own part.
    /// </summary>
    public NavigateToClick? walker;
    public ParticleSystem? fountain;
    public BurstOnEnter? pad;
    public Image? radialFill;
    public Text? radialLabel;
    public Image? speedFill;
    public Text? speedLabel;
    public Text? countersLabel;
    public Text? clicksLabel;

    /// <summary>
    /// -1 is a value no reading can take, so the first `Update` writes each label even when the
    /// reading is 0; the counters line, built empty, relies on this.
    /// </summary>
    int clicks, shownPercent = -1, shownSpeed = -1, shownKnockBacks = -1, shownEntries = -1;

    /// <summary>Clicks of the counter button so far.</summary>
    public int Clicks => clicks;

    /// <summary>Builds the canvas and its elements in the current scene.</summary>
    public static DemoHud Build(NavigateToClick walker, ParticleSystem fountain, TrailRenderer trail, BurstOnEnter pad)
    {
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        var root = canvas.RectTransform;
        // Created before the widgets because they are stored in its fields and the click listener
        // is bound to this instance.
        var hud = canvasObject.AddComponent<DemoHud>();
        hud.walker = walker;
        hud.fountain = fountain;
        hud.pad = pad;

        // Top band.
        var top = Box("Top band", root, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, TopBand), BandColor);
        // Rows hang from the band's top edge, so negative y counts downward: title 62 to 152,
        // button and toggle 180 to 330, text field 366 to 496, all inside the 540 of `TopBand`.
        var title = RectTransform.Create("Accented line", top.RectTransform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -62f), new(-60f, 90f));
        var rich = title.SceneObject.AddComponent<RichText>();
        // Without its tags this must read exactly as `AccentedLine`; edit the two together.
        rich.text = "<b>Échelle</b>, mañana, <color=#FFD24A>Größe</color>, ação";
        rich.fontSize = 64f;
        rich.wrap = false;
        rich.raycastTarget = false;

        var button = Box("Click counter", top.RectTransform, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -180f), new(560f, 150f), ButtonColor, 30f);
        var buttonComponent = button.SceneObject.AddComponent<Button>();
        hud.clicksLabel = Label("Label", button.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, "Clicks: 0", 60f, Ink);
        hud.clicksLabel.fontStyle = FontStyle.Bold;
        // The label covers the whole button, so it is left out of pointer hits and the button's
        // own image receives them.
        hud.clicksLabel.raycastTarget = false;
        buttonComponent.onClick.AddListener(hud.CountClick);

        var toggleArea = Box("Trail toggle", top.RectTransform, new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-40f, -180f), new(400f, 150f), new Color(1f, 1f, 1f, 0.1f), 30f);
        var toggle = toggleArea.SceneObject.AddComponent<Toggle>();
        var checkBox = Box("Box", toggleArea.RectTransform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(30f, 0f), new(100f, 100f), Color.White, 18f);
        checkBox.raycastTarget = false;
        var check = Box("Check", checkBox.RectTransform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(64f, 64f), new Color(0.15f, 0.75f, 0.35f), 12f);
        check.raycastTarget = false;
        toggle.graphic = check;
        // Stretched over the 400-wide toggle, 140 narrower and shifted right by 70, so it spans
        // 140 to 400 and clears the check box, which ends at 130.
        Label("Label", toggleArea.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), new(70f, 0f), new(-140f, 0f), "Trail", 60f, Color.White).raycastTarget = false;
        // The lambda holds the trail itself, which is why the HUD has no field for it.
        toggle.onValueChanged.AddListener(on => trail.emitting = on);

        var fieldBack = Box("Name field", top.RectTransform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -366f), new(-80f, 130f), new Color(0.96f, 0.96f, 0.93f), 22f);
        var field = fieldBack.SceneObject.AddComponent<InputField>();
        field.characterLimit = 28;
        // Text and placeholder use the same rectangle, 30 units in from either side, so typed text
        // appears where the hint stood.
        field.textComponent = Label("Text", fieldBack.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-60f, 0f), "", 56f, Ink, TextAnchor.MiddleLeft);
        field.textComponent.raycastTarget = false;
        var placeholder = Label("Placeholder", fieldBack.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-60f, 0f), "Type here… (click first)", 52f, new Color(0.45f, 0.45f, 0.5f), TextAnchor.MiddleLeft);
        placeholder.raycastTarget = false;
        field.placeholder = placeholder;

        // Bottom band.
        var bottom = Box("Bottom band", root, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, BottomBand), BandColor);
        // Here y counts upward from the bottom edge: help 22 to 86, ring 110 to 370, its caption
        // 376 to 446, within the 470 of `BottomBand`.
        var b = bottom.RectTransform;
        Label("Help", b, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 22f), new(-60f, 64f),
            "Click the ground: walk · Space: knock back · F1: debug", 40f, new Color(0.85f, 0.88f, 0.95f));

        // A corner radius of half the side, 130 of 260, turns the square into a disc; the fill and
        // the hole do the same.
        var ring = Box("Pulse gauge", b, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50f, 110f), new(260f, 260f), new Color(1f, 1f, 1f, 0.15f), 130f);
        hud.radialFill = Box("Fill", ring.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.85f, 0.65f), 130f);
        hud.radialFill.fillMethod = FillMethod.Radial360;
        hud.radialFill.fillOrigin = 2;
        hud.radialFill.fillClockwise = true;
        // Covers the middle of the disc and leaves a ring (260 - 180) / 2 = 40 wide. It has to
        // come after the fill and before the value label to lie between them.
        Box("Hole", ring.RectTransform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(180f, 180f), new Color(0.07f, 0.09f, 0.15f), 90f);
        hud.radialLabel = Label("Value", ring.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, "0%", 52f, Color.White);
        hud.radialLabel.fontStyle = FontStyle.Bold;
        Label("Caption", b, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50f, 376f), new(260f, 70f), "Pulse", 46f, Color.White);

        Label("Caption", b, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(370f, 330f), new(330f, 70f), "Speed", 46f, Color.White, TextAnchor.MiddleLeft);
        hud.speedLabel = Label("Value", b, new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-40f, 330f), new(330f, 70f), speeds[0], 46f, Color.White, TextAnchor.MiddleRight);
        // At the reference width this is 1080 - 410 = 670 wide, from 370 to 1040, so its right end
        // lines up with the speed value, 40 from the edge.
        var track = Box("Speed gauge", b, new(0f, 0f), new(1f, 0f), new(0f, 0f), new(370f, 236f), new(-410f, 72f), new Color(1f, 1f, 1f, 0.15f), 36f);
        hud.speedFill = Box("Fill", track.RectTransform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0.6f, 0.9f, 0.2f), 36f);
        hud.speedFill.fillMethod = FillMethod.Horizontal;
        hud.speedFill.fillAmount = 0f;
        hud.countersLabel = Label("Counters", b, new(0f, 0f), new(1f, 0f), new(0f, 0f), new(370f, 130f), new(-410f, 70f), "", 42f, new Color(0.85f, 0.88f, 0.95f), TextAnchor.MiddleLeft);
        return hud;
    }

    /// <summary>
    /// The count rises even if the label or the fountain is gone. The 60 particles come on top of
    /// the fountain's own timed bursts.
    /// </summary>
    void CountClick()
    {
        clicks++;
        if (clicksLabel.IsAlive())
            clicksLabel!.text = "Clicks: " + clicks;
        if (fountain.IsAlive())
            fountain!.Emit(60);
    }

    protected override void Update()
    {
        if (radialFill.IsAlive())
        {
            var phase = Time.GameTime / PulsePeriod;
            // A raised cosine, smooth at both ends: with a period of 4, second 0 gives 0, second 1
            // gives 0.5, second 2 gives 1 and second 4 is back at 0.
            var amount = 0.5f - 0.5f * MathF.Cos(MathF.Tau * phase);
            radialFill!.fillAmount = amount;
            // `amount` stays within 0 to 1, so the result fits the table without a clamp.
            var percent = (int)MathF.Round(amount * 100f);
            if (percent != shownPercent && radialLabel.IsAlive())
            {
                shownPercent = percent;
                radialLabel!.text = percents[percent];
            }
        }
        // With no walker or no body the gauge and its label keep their last reading.
        if (walker.IsAlive() && walker!.Body is { } body)
        {
            var v = body.velocity;
            // Vertical motion is left out, so falling does not count: velocity (3, -5, 4) gives 5,
            // a gauge at 0.625 and the text "5.0 m/s".
            var speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (speedFill.IsAlive())
                speedFill!.fillAmount = Math.Clamp(speed / FullSpeed, 0f, 1f);
            // The clamp keeps the index inside the table: a speed of 12 gives 120, cut to 99, and
            // reads "9.9 m/s", while the bar is already full from `FullSpeed`.
            var tenths = Math.Clamp((int)MathF.Round(speed * 10f), 0, speeds.Length - 1);
            if (tenths != shownSpeed && speedLabel.IsAlive())
            {
                shownSpeed = tenths;
                speedLabel!.text = speeds[tenths];
            }
        }
        // Unlike the speed, a counter whose source is gone falls back to 0.
        var knockBacks = walker.IsAlive() ? walker!.KnockBacks : 0;
        var entries = pad.IsAlive() ? pad!.Entries : 0;
        // Both numbers share one string, so a change in either rebuilds it. They are remembered
        // only once a live label can show them.
        if ((knockBacks != shownKnockBacks || entries != shownEntries) && countersLabel.IsAlive())
        {
            shownKnockBacks = knockBacks;
            shownEntries = entries;
            countersLabel!.text = "Knock-backs: " + knockBacks + " · Pad: " + entries;
        }
    }

    /// <summary>
    /// Returns the image so that callers can add a control to its object or use its rectangle as
    /// the parent of further elements.
    /// </summary>
    static Image Box(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Color color, float cornerRadius = 0f)
    {
        var rect = RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, position, sizeDelta);
        var image = rect.SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    static Text Label(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta,
        string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, position, sizeDelta);
        var label = rect.SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Keeps the text on one line however narrow its rectangle is.
        label.wrap = false;
        return label;
    }
}
