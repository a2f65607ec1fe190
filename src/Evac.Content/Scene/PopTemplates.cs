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
        var align = rect.SceneObject.AddComponent<UIAlignToWorldPosition>();
        align.rectTransform = rect;
        return align;
    }

    /// <summary>The kill notice, shown in the upper middle of the screen.</summary>
    public static Transform KillPop()
    {
        var rect = Template("KillPop", new Vector2(700f, 140f));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.72f);
        var label = rect.SceneObject.AddComponent<Text>();
        label.text = "KILL";
        label.fontSize = 110f;
        label.color = new Color(1f, 0.85f, 0.2f);
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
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

    protected override void Awake()
    {
        startPosition = ((RectTransform)Transform).AnchoredPosition;
        startColor = GetComponent<Text>()?.color ?? Color.White;
    }

    public void OnRelease()
    {
    }

    public void OnReset()
    {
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
