using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Ads;

/// <summary>
/// A full-screen panel that pretends to play a video of <see cref="duration"/> seconds of real time (it runs while the time
/// scale is 0). Its finish button appears once the video has run its length; its skip button works when <see cref="canSkip"/>.
/// </summary>
public class UIFakeVideoAd : Behaviour
{
    AdCallback? callback;

    /// <summary>Length of the simulated video in real seconds, above 0.</summary>
    public float duration = 5f;

    public bool canSkip;

    /// <summary>Progress bar filled from 0 to 1; may be empty.</summary>
    public Image? gaugeImage;

    /// <summary>Shown once the video has run its full length, hidden before.</summary>
    public SceneObject? finishButton;

    /// <summary>Real-time clock reading when the current showing began, in seconds.</summary>
    float startTime;

    /// <summary>Starts a showing: activates the panel, remembers <paramref name="callback"/> and restarts the video from 0.</summary>
    /// <remarks>A showing still running is answered <see cref="AdResult.Failed"/> first, so that every request hears back once.</remarks>
    public void Show(AdCallback callback)
    {
        Report(AdResult.Failed);
        SceneObject.SetActive(true);
        this.callback = callback;
        startTime = Time.RealTime;
        if (gaugeImage.IsAlive())
            gaugeImage!.fillAmount = 0f;
        Refresh();
    }

    /// <summary>Each frame while shown: the gauge follows the real time since <see cref="Show"/>; the finish button appears at the end.</summary>
    protected override void Update() => Refresh();

    void Refresh()
    {
        var progress = (Time.RealTime - startTime) / duration;
        if (gaugeImage.IsAlive())
            gaugeImage!.fillAmount = progress;
        if (finishButton.IsAlive())
            finishButton!.SetActive(progress >= 1f);
    }

    /// <summary>The finish button: reports <see cref="AdResult.Finished"/> to the caller and hides the panel.</summary>
    public void Finish()
    {
        Report(AdResult.Finished);
        SceneObject.SetActive(false);
    }

    /// <summary>The skip button: when skipping is allowed, reports <see cref="AdResult.Skipped"/> and hides the panel; otherwise nothing.</summary>
    public void Skip()
    {
        if (!canSkip)
            return;
        Report(AdResult.Skipped);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// A panel hidden by anything but its buttons ends its showing as <see cref="AdResult.Failed"/>; one that goes with its
    /// scene answers nobody, since the game it would resume is being torn down.
    /// </summary>
    protected override void OnDisable()
    {
        if (SceneObject.Scene is { IsUnloading: true })
            callback = null;
        else
            Report(AdResult.Failed);
    }

    // The callback is forgotten before it runs, so a second press never reports the same showing twice.
    void Report(AdResult result)
    {
        var c = callback;
        callback = null;
        c?.Invoke(result);
    }
}
