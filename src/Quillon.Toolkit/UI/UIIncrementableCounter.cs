using System.Globalization;
using Evac.Engine;
using Evac.Engine.Animation;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Shows a 64-bit integer in a label and never jumps to a new target: after <see cref="delay"/> it counts from the value
/// shown to the target within <see cref="incDuration"/>, and triggers "Increment" or "Decrement" on its animator. Runs on
/// the real-time clock, so it keeps counting while the time scale is 0; it counts only while its object is active.
/// </summary>
public class UIIncrementableCounter : Behaviour
{
    /// <summary>Seconds of real time between a target change and the start of counting.</summary>
    public float delay;

    /// <summary>Seconds of real time the count from the old to the new value takes; 0 jumps once the delay is over.</summary>
    public float incDuration = 0.1f;

    /// <summary>Receives the triggers "Increment" and "Decrement"; may be absent.</summary>
    public Animator? animator;

    /// <summary>The label that shows the value; may be absent.</summary>
    public TextWrapper? text;

    /// <summary><see cref="strFormat"/> is a localization key rather than a format.</summary>
    public bool localized;

    /// <summary>Composite format with {0} for the value; empty shows plain digits.</summary>
    public string strFormat = "";

    /// <summary>The value the counter moves to.</summary>
    public long targetValue;

    /// <summary>Real-time clock reading (seconds) of the last target change.</summary>
    public float lastTargetChangeTime;

    /// <summary>The value shown at the last target change: where the count starts.</summary>
    public long lastTargetChangeValue;

    string? badFormat;
    string? parsedFormatText;
    ValueFormat? parsedFormat;

    /// <summary>The value shown now.</summary>
    public long currentValue { get; private set; }

    /// <summary>Shows <paramref name="value"/> at once and makes it the target; no trigger.</summary>
    public void Init(long value)
    {
        SetCurrentValue(value);
        targetValue = value;
    }

    /// <summary>
    /// Starts a count to <paramref name="value"/> from the value shown now, after <see cref="delay"/>. The same target again
    /// changes nothing (no restart, no trigger). The triggers are set only when the animator's own object is switched on.
    /// </summary>
    public void SetTargetValue(long value)
    {
        if (value == targetValue)
            return;
        if (animator.IsAlive() && animator!.SceneObject.ActiveSelf)
        {
            if (value > targetValue)
            {
                animator.ResetTrigger("Decrement");
                animator.SetTrigger("Increment");
            }
            else
            {
                animator.ResetTrigger("Increment");
                animator.SetTrigger("Decrement");
            }
        }
        targetValue = value;
        lastTargetChangeTime = Now;
        lastTargetChangeValue = currentValue;
    }

    float Now => (SceneObject.Scene?.Clock ?? Clock.Current).RealTime;

    LocalizationManager? listenedTo;
    Action? relabel;

    /// <summary>Before the first frame: a localized counter shows its value again in each new language.</summary>
    protected override void Start()
    {
        if (!localized || LocalizationManager.Instance is not { } manager)
            return;
        relabel = () => SetCurrentValue(currentValue);
        manager.OnLangChanged.AddListener(relabel);
        listenedTo = manager;
    }

    protected override void OnDestroy()
    {
        if (relabel != null && listenedTo.IsAlive())
            listenedTo!.OnLangChanged.RemoveListener(relabel);
    }

    /// <summary>Each frame while active: moves the shown value towards the target; writes the label only while counting.</summary>
    protected override void Update()
    {
        if (currentValue == targetValue)
            return;
        var elapsed = Now - lastTargetChangeTime;
        if (elapsed >= incDuration + delay)
        {
            SetCurrentValue(targetValue);
        }
        else if (elapsed >= delay)
        {
            // In 32-bit floats: values above 2^24 are approximate until the last step, which shows the exact target.
            var t = Math.Clamp((elapsed - delay) / incDuration, 0f, 1f);
            float from = lastTargetChangeValue;
            float to = targetValue;
            SetCurrentValue((long)(from + (to - from) * t));
        }
    }

    void SetCurrentValue(long value)
    {
        currentValue = value;
        if (text.IsAlive())
            text!.SetText(Format(value));
    }

    // The shown text is written here and copied by the labels: a count makes no string.
    char[] shown = new char[32];

    ReadOnlySpan<char> Format(long value)
    {
        if (string.IsNullOrEmpty(strFormat))
            return Digits(value);
        var format = localized ? Localize(strFormat) : strFormat;
        try
        {
            // Parsed once per format.
            if (format != parsedFormatText)
            {
                parsedFormat = ValueFormat.Parse(format);
                parsedFormatText = format;
            }
            int written;
            while (!parsedFormat!.TryWrite(shown, value, out written))
                shown = new char[shown.Length * 2];
            return shown.AsSpan(0, written);
        }
        catch (FormatException)
        {
            // A broken format shows plain digits; warn once per format rather than every frame of a count.
            if (badFormat != format)
            {
                badFormat = format;
                Log.Warning("Invalid counter format '" + format + "'", this);
            }
            return Digits(value);
        }
    }

    ReadOnlySpan<char> Digits(long value)
    {
        value.TryFormat(shown, out var written, default, CultureInfo.InvariantCulture); // 20 characters at most
        return shown.AsSpan(0, written);
    }

    static string Localize(string key)
    {
        var manager = LocalizationManager.Instance;
        return manager != null ? manager.Localize(key) : LocalizationUtils.Localize(null, key);
    }
}
