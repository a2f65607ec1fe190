/*
 * Follows a video request from AdsController through its provider to the single AdResult handed to
 * the caller's callback. Three set-ups are covered: no provider, a FakeAdsProvider that plays
 * UIFakeVideoAd panels in the scene, and MonetV3AdsProvider on top of a recorded ad network. Tests
 * pass Record as the callback and read the shared results list, so both the outcome and the number
 * of answers are checked. The simulated panels need frames to be advanced before their gauge
 * moves, whereas failures are expected before the request method returns.
 */
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Ads;

namespace Quillon.Toolkit.Tests.Ads;

/// <summary>Every video request is answered once: failures at once, a simulated video when it ends on the real-time clock.</summary>
public sealed class AdRequests : IDisposable
{
    readonly Scene scene = new();
    readonly List<AdResult> results = new();
    readonly AdsController ads;

    /// <summary>
    /// The scene field is initialised before this body runs, so the new object has a current scene
    /// to join.
    /// </summary>
    public AdRequests() => ads = new SceneObject("Ads").AddComponent<AdsController>();

    public void Dispose()
    {
        // One test stops the game clock; it is set running again while the scene still exists.
        Time.TimeScale = 1f;
        scene.Dispose();
    }

    void Record(AdResult result) => results.Add(result);

    /// <summary>
    /// The panel is switched off last, once it is fully wired, because an active panel is how the
    /// tests recognise a video being shown.
    /// </summary>
    UIFakeVideoAd NewPanel(string name, float duration = 5f, bool canSkip = false)
    {
        var panel = new SceneObject(name);
        var video = panel.AddComponent<UIFakeVideoAd>();
        video.duration = duration;
        video.canSkip = canSkip;
        video.gaugeImage = new SceneObject("gauge", panel.Transform).AddComponent<Image>();
        video.finishButton = new SceneObject("finish", panel.Transform);
        panel.SetActive(false);
        return video;
    }

    /// <summary>
    /// A null panel is how the fake provider is told that it has no ad of that kind. The provider
    /// is also installed on the controller, replacing an earlier one.
    /// </summary>
    FakeAdsProvider NewFake(bool interstitial, bool rewarded)
    {
        var fake = new SceneObject("Fake ads").AddComponent<FakeAdsProvider>();
        fake.FakeVideoAdObj = interstitial ? NewPanel("interstitial") : null;
        fake.FakeRewardedVideoAdObj = rewarded ? NewPanel("rewarded") : null;
        ads.provider = fake;
        return fake;
    }

    /// <summary>
    /// Lets one theory cover both request methods. It is public because public test methods take it
    /// as a parameter.
    /// </summary>
    public enum Request
    {
        Video,
        Rewarded,
    }

    [Theory]
    [InlineData(Request.Video, "ShowVideoAd")]
    [InlineData(Request.Rewarded, "ShowRewardedAd")]
    public void WithoutAProviderEveryRequestFailsAtOnceWithAnError(Request request, string line)
    {
        using var _ = Log.Capture(out var lines);
        if (request == Request.Video)
            ads.ShowVideoAd(Record);
        else
            ads.ShowRewardedAd(Record);
        // No frame has been advanced, so the failure must have arrived inside the request call
        // itself.
        Assert.Equal(new[] { AdResult.Failed }, results);
        Assert.Equal(new[] { (LogLevel.Debug, line), (LogLevel.Error, "No video provider defined") }, lines.Select(l => (l.Level, l.Message)));
        Assert.False(ads.RewardedVideoReady());
        Assert.False(ads.BannerReady());

        lines.Clear();
        ads.ShowBanner();
        ads.HideBanner();
        // Banner requests take no callback, so the log is the only place where their failure
        // shows.
        Assert.Equal(new[] { "ShowBanner", "No video provider defined", "HideBanner", "No video provider defined" }, lines.Select(l => l.Message));
    }

    /// <summary>
    /// Each row supplies only the panel of the other kind, which shows that one kind never stands
    /// in for the other.
    /// </summary>
    [Theory]
    [InlineData(true, false, Request.Rewarded, "Rewarded ad provider not ready")]
    [InlineData(false, true, Request.Video, "Interstitial ad provider not ready")]
    public void AFakeProviderWithoutThePanelOfTheRequestFailsAtOnce(bool interstitial, bool rewarded, Request request, string line)
    {
        NewFake(interstitial, rewarded);
        using var _ = Log.Capture(out var lines);
        if (request == Request.Video)
            ads.ShowVideoAd(Record);
        else
            ads.ShowRewardedAd(Record);
        Assert.Equal(new[] { AdResult.Failed }, results);
        Assert.Equal(line, lines.Last().Message);
        Assert.Equal(rewarded, ads.RewardedVideoReady());
    }

    [Fact]
    public void ASimulatedVideoRunsOnRealTimeEvenWithTheGameClockStoppedAndFinishesOnce()
    {
        var fake = NewFake(interstitial: false, rewarded: true);
        var panel = fake.FakeRewardedVideoAdObj!;
        // With the game clock at zero, only real time can move the gauge in the steps below.
        Time.TimeScale = 0f;
        ads.ShowRewardedAd(Record);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(panel.finishButton!.ActiveSelf);
        Assert.Equal(0f, panel.gaugeImage!.fillAmount);

        // Half way through the 5 s the gauge is half full and the finish button still hidden.
        scene.AdvanceSeconds(2.5f);
        Assert.Equal(0.5f, panel.gaugeImage.fillAmount, 2);
        Assert.False(panel.finishButton.ActiveSelf);
        scene.AdvanceSeconds(2.5f);
        Assert.True(panel.finishButton.ActiveSelf);
        // Reaching the end of the 5 s only reveals the finish button; the caller hears nothing
        // until Finish is called.
        Assert.Empty(results);

        panel.Finish();
        // The second call finds the showing already answered and must not add another result.
        panel.Finish();
        Assert.Equal(new[] { AdResult.Finished }, results);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// One second into the 5 s video, Skip is ignored on a panel that forbids it: no answer, panel
    /// still up. Where it is allowed, the panel answers Skipped and hides.
    /// </summary>
    [Theory]
    [InlineData(false, new AdResult[0], true)]
    [InlineData(true, new[] { AdResult.Skipped }, false)]
    public void SkipWorksOnlyWhereSkippingIsAllowed(bool canSkip, AdResult[] expected, bool stillShown)
    {
        var fake = NewFake(interstitial: true, rewarded: false);
        var panel = fake.FakeVideoAdObj!;
        panel.canSkip = canSkip;
        ads.ShowVideoAd(Record);
        scene.AdvanceSeconds(1f);
        panel.Skip();
        Assert.Equal(expected, results);
        Assert.Equal(stillShown, panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AShowingCutShortByANewRequestOrByHidingThePanelIsAnsweredFailed()
    {
        var fake = NewFake(interstitial: true, rewarded: false);
        var panel = fake.FakeVideoAdObj!;
        var first = new List<AdResult>();
        ads.ShowVideoAd(first.Add);
        scene.AdvanceSeconds(1f);
        ads.ShowVideoAd(Record);
        // Both requests share one panel, so the second one answers the first caller with Failed
        // before restarting the gauge from zero.
        Assert.Equal(new[] { AdResult.Failed }, first);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.gaugeImage!.fillAmount);

        panel.SceneObject.SetActive(false);
        Assert.Equal(new[] { AdResult.Failed }, results);
        // Hiding the panel answers only the request that was still open; the first caller is not
        // called again.
        Assert.Single(first);
    }

    [Fact]
    public void AShowingThatEndsWithItsSceneAnswersNobody()
    {
        var panel = NewFake(interstitial: true, rewarded: false).FakeVideoAdObj!;
        ads.ShowVideoAd(Record);
        scene.AdvanceSeconds(1f);
        Assert.True(panel.SceneObject.ActiveSelf);

        // Hiding a panel answers Failed, but tearing down the scene must stay silent. Dispose runs
        // after this test as well, so a scene has to tolerate being disposed twice.
        scene.Dispose();
        Assert.Empty(results);
    }

    [Fact]
    public void TheAdNetworkProviderFailsEveryVideoAtOnceAndNeverShowsABanner()
    {
        var network = new RecordingAdNetwork();
        AdNetwork.Service = network;
        ads.provider = new SceneObject("Network ads").AddComponent<MonetV3AdsProvider>();
        using var _ = Log.Capture(out var lines);
        ads.ShowVideoAd(Record);
        ads.ShowRewardedAd(Record);
        // Goes to the provider directly, past the controller, and asks about the same "video"
        // placement as ShowVideoAd.
        ads.provider.ShowInterstitialAd(Record);
        ads.ShowBanner();
        Assert.Equal(new[] { AdResult.Failed, AdResult.Failed, AdResult.Failed }, results);
        Assert.Contains(lines, l => l.Message == "Banner ad provider not ready");
        Assert.DoesNotContain(network.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        // One readiness question per video request, in request order; the banner request does not
        // reach the network at all.
        Assert.Equal(new[] { "isReady(video)", "isReady(rewardedVideo)", "isReady(video)" }, network.Calls);

        // Once the network has an ad, the provider shows it and passes the outcome on.
        network.ReadyPlacements.Add("rewardedVideo");
        // The network's own result type is translated: its Skipped must come out as
        // AdResult.Skipped.
        network.ShowResult = AdNetworkResult.Skipped;
        results.Clear();
        ads.ShowRewardedAd(Record);
        Assert.Equal(new[] { AdResult.Skipped }, results);
    }
}
