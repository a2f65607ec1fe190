using Evac.Engine.UI;

/// <summary>
/// Holds a screen's content back for <see cref="delay"/> seconds of game clock each time it is enabled, then fades it in
/// over <see cref="fadeDuration"/> seconds: the victory screen waits for the helicopter to lift off. The content ignores
/// presses until it is fully shown.
/// </summary>
public class UIAppear : Behaviour
{
    public CanvasGroup? group;
    public float delay = 2f;
    public float fadeDuration = 0.3f;

    float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.GameTime;
        Apply(0f);
    }

    protected override void Update()
    {
        var t = fadeDuration > 0f ? (Time.GameTime - shownAt - delay) / fadeDuration : Time.GameTime - shownAt >= delay ? 1f : 0f;
        Apply(Math.Clamp(t, 0f, 1f));
    }

    void Apply(float alpha)
    {
        var g = group!;
        g.alpha = alpha;
        g.interactable = alpha >= 1f;
    }
}
