using Evac.Engine;
using Quillon.Toolkit.ABTests;
using Quillon.Toolkit.Ads;

namespace Evac.Content;

/// <summary>
/// The platform services of the game's scene, each on its own object under the root: auto-rotation, pause with its resume countdown
/// (also on losing the window's focus), the ads front end and the interstitial rule, the rating manager, the A/B cohort
/// provider (the cohort kept in the preferences store) with the features controller, and the analytics hooks, whose
/// desktop stand-in writes <see cref="AnalyticsFileName"/> in the data folder. Settings come from <see cref="ServicesFile"/>.
/// </summary>
public static class GameServicesBuilder
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string CohortPreferenceKey = "ab_cohort";

    public static GameServices Build(Transform root, ContentLibrary content, AppController app)
    {
        var file = content.Services;

        // Follows the phone's auto-rotate setting on focus; on the desktop the window ignores orientations.
        new SceneObject("ScreenAutorotation", root).AddComponent<ScreenAutorotation>();

        var pauseObject = new SceneObject("Pause", root);
        var pause = pauseObject.AddComponent<PauseController>();
        pause.resumingCountdown = 3;
        pause.autoResume = false;
        pauseObject.AddComponent<PauseOnFocusLoss>().pauseController = pause;

        var adsObject = new SceneObject("Ads", root);
        var ads = adsObject.AddComponent<AdsController>();
        var interstitial = adsObject.AddComponent<InterstitialRule>();
        interstitial.ads = ads;
        interstitial.fromLevel = file.interstitialFromLevel;
        interstitial.everyLevels = file.interstitialEveryLevels;

        var ratingObject = new SceneObject("Rating", root);
        var rating = ratingObject.AddComponent<RatingManager>();
        rating.Conf = new RatingConf { name = "rating" };
        foreach (var platform in Enum.GetValues<RuntimePlatform>())
            rating.Conf.platformsConf.Add(new RatingPlatformConf { platform = platform, ratingUrl = file.storeUrl });

        var abObject = new SceneObject("ABTests", root);
        var cohorts = abObject.AddComponent<ToolkitABCohortProvider>();
        cohorts.CohortsDef = new ABCohortsDef { name = "cohorts", cohortPercentageChance = file.cohortPercentageChance, cohorts = file.cohorts };
        cohorts.Setup(() => Preferences.GetString(CohortPreferenceKey), cohort =>
        {
            Preferences.SetString(CohortPreferenceKey, cohort);
            Preferences.Save();
        });
        var features = abObject.AddComponent<ABFeaturesController>();
        features.cohortProvider = cohorts;
        features.def = new ABFeaturesDef { name = "features", features = file.features };

        var analyticsObject = new SceneObject("Analytics", root);
        analyticsObject.AddComponent<AnalyticsFile>().path = Path.Combine(PersistentData.Path, AnalyticsFileName);
        analyticsObject.AddComponent<AnalyticsController>().App = app;

        return new GameServices(app, app.coreGame!, pause, ads, interstitial, file.ratingAfterLevel, content.CoreDef.debugPassword);
    }
}

/// <summary>
/// Installs, in its scene, the analytics stand-in that writes <see cref="path"/> for as long as it exists; its lines are
/// flushed when the application quits.
/// </summary>
public sealed class AnalyticsFile : Behaviour
{
    public string path = "";

    JsonLinesAnalyticsService? service;

    /// <summary>The service installed on creation, or null before.</summary>
    public JsonLinesAnalyticsService? Service => service;

    protected override void Awake() => SceneObject.Scene!.SetService<IAnalyticsService>(service = new JsonLinesAnalyticsService(path));

    protected override void OnApplicationQuit() => service?.Flush();

    protected override void OnDestroy()
    {
        if (service == null)
            return;
        var scene = SceneObject.Scene!;
        if (scene.GetService<IAnalyticsService>() == service)
            scene.SetService<IAnalyticsService>(null);
        service.Dispose();
        service = null;
    }
}
