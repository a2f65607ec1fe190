using System.Globalization;
using Evac.Engine;

/// <summary>
/// Shows the measured frame rate, as a whole number, in a text label, refreshed once per measuring period of real time.
/// Allocates only when the shown value changes.
/// </summary>
public class FpsCounter : Behaviour
{
    /// <summary>Length of a measuring period in real seconds, above 0.</summary>
    public float refreshRate = 1f;

    public TextWrapper? targetText;

    /// <summary>Whether the counter is visible at start; when clear its scene object is hidden before the first frame.</summary>
    public bool startVisible;

    int frameCount;
    float accum;
    string lastFpsValueStr = "";
    int lastFpsValue = -1;

    /// <summary>The last text shown ("" before the first period ends).</summary>
    public string LastFpsValueStr => lastFpsValueStr;

    protected override void Start()
    {
        frameCount = 0;
        accum = 0f;
        if (!startVisible)
            SceneObject.SetActive(false);
    }

    /// <summary>Each frame: counts it and its real (unscaled) length; past the period, shows frames / time rounded and starts a new period.</summary>
    protected override void Update()
    {
        frameCount++;
        accum += Time.RealDeltaTime;
        if (accum <= refreshRate)
            return;
        var fps = (int)Math.Round(frameCount / accum, MidpointRounding.AwayFromZero);
        frameCount = 0;
        accum = 0f;
        if (fps != lastFpsValue)
        {
            lastFpsValue = fps;
            lastFpsValueStr = fps.ToString("0", CultureInfo.InvariantCulture);
        }
        if (targetText.IsAlive())
            targetText!.text = lastFpsValueStr;
    }

    /// <summary>Shows the counter's scene object when hidden, hides it otherwise.</summary>
    public void ToggleVisibility() => SceneObject.SetActive(!SceneObject.ActiveSelf);
}
