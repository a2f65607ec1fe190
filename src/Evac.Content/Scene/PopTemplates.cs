using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit;
using Quillon.Toolkit.Pooling;

namespace Evac.Content;

/// <summary>
/// The HUD's popping labels (hit-point losses and gains over characters, the kill notice): templates kept outside the
/// scene, taken from their pools by the HUD under its pop container. Each rises, fades and goes back to its pool.
/// </summary>
public static class PopTemplates
{
    /// <summary>A number aligned over a world position: <paramref name="color"/> text of <paramref name="fontSize"/> canvas units.</summary>
    public static UIAlignToWorldPosition HpPop(string name, Color color, float fontSize)
    {
        var rect = Template(name, new Vector2(300f, 90f));
        var label = rect.SceneObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = color;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.wrap = false;
        UIParts.Rim(label);
        var align = rect.SceneObject.AddComponent<UIAlignToWorldPosition>();
        align.rectTransform = rect;
        return align;
    }

    /// <summary>The kill notice (the localized "hud_kill"), shown in the upper middle of the screen.</summary>
    public static Transform KillPop()
    {
        var rect = Template("KillPop", new Vector2(960f, 140f));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.72f);
        var label = rect.SceneObject.AddComponent<Text>();
        var wrapper = rect.SceneObject.AddComponent<TextWrapper>();
        wrapper.AutoFindEnabled = false;
        wrapper.uiTexts = [label];
        rect.SceneObject.AddComponent<Quillon.Toolkit.Localization.LocalizedText>().key = "hud_kill";
        label.wrap = false;
        label.fontSize = 110f;
        label.color = new Color(1f, 0.85f, 0.2f);
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        UIParts.Rim(label);
        return rect;
    }

    static RectTransform Template(string name, Vector2 size)
    {
        var rect = RectTransform.CreateTemplate(name, size);
        rect.SceneObject.AddComponent<PopFade>();
        rect.SceneObject.AddComponent<PooledObject>();
        return rect;
    }
}

/// <summary>Rises, fades out and gives its object back to its pool (destroys it when it has none) after <see cref="duration"/> seconds of the game clock; starts again from its first place and colour each time it is handed out.</summary>
public sealed class PopFade : Behaviour, PooledObjectListener
{
    /// <summary>Life of the pop, seconds.</summary>
    public float duration = 0.8f;

    /// <summary>Rise speed, canvas units per second.</summary>
    public float riseSpeed = 160f;

    float age;
    Vector2 startPosition;
    Color startColor;
    bool started;

    protected override void Awake() => RememberStart();

    /// <summary>
    /// Keeps the first place and colour once. A copy made under an inactive parent (the pools are filled at the level
    /// build, behind the menu) is reset by its pool before it ever wakes, so whichever comes first remembers.
    /// </summary>
    void RememberStart()
    {
        if (started)
            return;
        started = true;
        startPosition = ((RectTransform)Transform).AnchoredPosition;
        startColor = GetComponent<Text>()?.color ?? Color.White;
    }

    public void OnRelease()
    {
    }

    public void OnReset()
    {
        RememberStart();
        age = 0f;
        ((RectTransform)Transform).AnchoredPosition = startPosition;
        if (GetComponent<Text>() is { } label)
            label.color = startColor;
    }

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition += new Vector2(0f, riseSpeed * Time.DeltaTime);
        var label = GetComponent<Text>();
        if (label != null)
            label.color = label.color.WithAlpha(Math.Clamp(1f - age / duration, 0f, 1f));
        if (age >= duration)
            PoolsManager.ReleaseObject(SceneObject);
    }
}

/// <summary>Small templates the screens instantiate: flying coin, world health bar, section marker, list and language buttons.</summary>
public static class UITemplates
{
    /// <summary>A pooled coin that flies to its target in 0.6 s (x ahead of y, so the path bends) and returns to its pool.</summary>
    public static Quillon.Toolkit.UI.UIMoveToTarget Coin()
    {
        var rect = RectTransform.CreateTemplate("Coin", new Vector2(56f, 56f));
        UIIcons.Coin("Icon", rect, new Vector2(0.5f), Vector2.Zero, 56f);
        UIIcons.Spin(rect.SceneObject, 2.5f);
        rect.SceneObject.AddComponent<Quillon.Toolkit.Pooling.PooledObject>();
        var move = rect.SceneObject.AddComponent<Quillon.Toolkit.UI.UIMoveToTarget>();
        move.rectTransform = rect;
        move.animDuration = 0.6f;
        move.xCurve = Evac.Engine.Animation.AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        move.yCurve = Evac.Engine.Animation.AnimationCurve.Linear(0f, 0f, 1f, 1f);
        move.autoStart = false;
        move.destroyOnEnd = true;
        return move;
    }

    /// <summary>A short health bar, hidden at full health and once its character is dead.</summary>
    public static UICharacterHp HpBar()
    {
        var rect = RectTransform.CreateTemplate("HpBar", new Vector2(140f, 22f));
        var cont = UIParts.Fill("Bar", rect);
        var track = UIParts.Box("Track", cont, new Vector2(0.5f), Vector2.Zero, new Vector2(140f, 22f), new Color(0f, 0f, 0f, 0.55f), 11f);
        var fill = UIParts.Box("Fill", track.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(132f, 14f), new Color(0.95f, 0.3f, 0.25f), 7f);
        fill.fillMethod = FillMethod.Horizontal;
        var gauge = rect.SceneObject.AddComponent<Quillon.Toolkit.UI.UIIncrementableGauge>();
        gauge.gaugeImage = fill;
        gauge.incSpeed = gauge.decSpeed = 2f;
        var hp = rect.SceneObject.AddComponent<UICharacterHp>();
        hp.gauge = gauge;
        hp.cont = cont.SceneObject;
        rect.SceneObject.AddComponent<Quillon.Toolkit.Pooling.PooledObject>();
        return hp;
    }

    /// <summary>A section marker: a dot coloured by its state, with a level number shown only on the markers that have one.</summary>
    public static UISection SectionMarker(string name, bool withLevel)
    {
        var rect = RectTransform.CreateTemplate(name, new Vector2(withLevel ? 76f : 56f, 56f));
        return SectionMarkerOn(rect, withLevel);
    }

    /// <summary>The same marker built on an existing rectangle (the fixed start marker).</summary>
    public static UISection SectionMarkerOn(RectTransform rect, bool withLevel)
    {
        var size = rect.Size;
        var dot = UIParts.Box("Dot", rect, new Vector2(0.5f), Vector2.Zero, size, Color.White, size.Y * 0.5f);
        var levelCont = UIParts.Fill("Level", rect);
        var level = UIParts.Text("Number", levelCont, new Vector2(0.5f), Vector2.Zero, size, 36f, UIParts.Ink, bold: true);
        levelCont.SceneObject.SetActive(withLevel);
        var anim = rect.SceneObject.AddComponent<Evac.Engine.Animation.Animator>();
        anim.controller = new Evac.Engine.Animation.AnimatorController();
        anim.controller.AddParameter("Current", Evac.Engine.Animation.AnimatorControllerParameterType.Bool);
        anim.controller.AddParameter("Complete", Evac.Engine.Animation.AnimatorControllerParameterType.Bool);
        var look = rect.SceneObject.AddComponent<UISectionLook>();
        look.anim = anim;
        look.image = dot;
        var section = rect.SceneObject.AddComponent<UISection>();
        section.anim = anim;
        section.levelTxt = level;
        section.levelCont = levelCont.SceneObject;
        return section;
    }

    /// <summary>A button template with a caption set by code (list entries, language codes).</summary>
    public static Button TextButton(string name, Vector2 size, float fontSize, Color color)
    {
        var rect = RectTransform.CreateTemplate(name, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = Math.Min(size.X, size.Y) * 0.25f;
        var button = rect.SceneObject.AddComponent<Button>();
        UIParts.Text("Label", rect, new Vector2(0.5f), Vector2.Zero, size, fontSize, Color.White, bold: true);
        return button;
    }
}
