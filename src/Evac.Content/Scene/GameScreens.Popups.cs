/*
 * Builds the settings, pause and rating pop-ups and the simulated ad videos, each as a screen
 * under the canvas root with its own component and wired buttons. BuildPopups runs after
 * BuildMainMenu, because the settings panel uses the menu component and settings button made
 * there. BuildAds runs separately after the overlay and connects its two panels to a provider on
 * the ads object. The screens are kept in fields, from which Current works out which one is in
 * front.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Ads;
using Quillon.Toolkit.UI;
using static Evac.Content.UIParts;

namespace Evac.Content;

public sealed partial class GameScreens
{
    // Settings (toggles and language), pause (resume with its countdown, quit) and the rating prompt.
    void BuildPopups(RectTransform root, GameServices services)
    {
        BuildSettings(root);
        BuildPause(root, services);
        BuildRating(root, services);
    }

    void BuildSettings(RectTransform root)
    {
        settings = Screen("Settings", root, Shade);
        var panel = Box("Panel", settings.Transform, new(0.5f), Vector2.Zero, new(940f, 1240f), Panel, 40f, catchesPresses: true).Transform;
        var view = settings.AddComponent<UISettings>();
        // The toggles and their handlers belong to the main menu component, not to UISettings,
        // which just keeps a reference to it. BuildMainMenu must have run, or this is null and the
        // toggle assignments below fail.
        var menu = view.mainMenu = mainMenuScreen!;
        var close = Button("CloseButton", panel, new(0.5f, 0f), new(0f, 110f), new(600f, 140f), "back", Secondary, 64f);
        close.onClick.AddListener(view.Close);
        Localized("Title", panel, new(0.5f, 1f), new(0f, -110f), new(860f, 120f), "settings_title", 88f, Color.White, bold: true);
        menu.vibrationToggle = SettingRow(panel, 0, "settings_vibration");
        menu.vibrationToggle.onValueChanged.AddListener(menu.ToggleVibrate);
        menu.soundsToggle = SettingRow(panel, 1, "settings_sound");
        menu.soundsToggle.onValueChanged.AddListener(menu.ToggleAudio);
        menu.joystickToggle = SettingRow(panel, 2, "settings_joystick");
        menu.joystickToggle.onValueChanged.AddListener(menu.ToggleJoystick);

        // At -700 this takes the place a fourth setting row would have (-280 - 3 * 140), so adding
        // a row means moving the language block down.
        Localized("LanguageLabel", panel, new(0.5f, 1f), new(0f, -700f), new(860f, 80f), "settings_language", 56f, Soft);
        Localized("LanguageName", panel, new(0.5f, 1f), new(0f, -790f), new(860f, 90f), "language_name", 64f, Color.White, bold: true);
        var row = At("Languages", panel, new(0.5f, 1f), new(0f, -910f), new(900f, 100f));
        row.SceneObject.AddComponent<UIRowLayout>().spacing = 10f;
        var languages = panel.SceneObject.AddComponent<UILanguageRow>();
        // Buttons 112 wide with 10 between them: seven take 7 * 112 + 6 * 10 = 844 of the row's
        // 900 units, while eight would need 966.
        languages.buttonPrefab = UITemplates.TextButton("Language", new(112f, 96f), 44f, Secondary);
        languages.cont = row;

        // Completes the button BuildMainMenu left without a handler, now that there is a view to
        // show.
        settingsButton!.onClick.AddListener(view.Show);
    }

    static Toggle SettingRow(Transform panel, int index, string key)
    {
        // Rows go down from the panel's top edge in steps of 140: index 0 gives -280, 1 gives -420
        // and 2 gives -560. The label hangs from the left corner and the switch from the right
        // one, and sharing y keeps them level.
        var y = -280f - index * 140f;
        Localized("Label", panel, new(0f, 1f), new(340f, y), new(560f, 100f), key, 60f, Color.White, alignment: TextAnchor.MiddleLeft);
        return Switch("Switch", panel, new(1f, 1f), new(-150f, y));
    }

    void BuildPause(RectTransform root, GameServices services)
    {
        pause = Screen("Pause", root, Shade);
        var p = pause.Transform;
        var view = pauseScreen = pause.AddComponent<UIPause>();
        view.pauseController = services.Pause;
        // The buttons and the countdown are separate groups, so the view can swap one for the
        // other while the title, outside both, stays.
        var buttons = Fill("Buttons", p);
        resumeButton = Button("ResumeButton", buttons, new(0.5f, 0.42f), Vector2.Zero, new(700f, 180f), "pause_resume", Reward, 76f);
        resumeButton.onClick.AddListener(view.Resume);
        quitButton = Button("QuitButton", buttons, new(0.5f, 0.3f), Vector2.Zero, new(700f, 150f), "pause_quit", Secondary, 64f);
        quitButton.onClick.AddListener(view.Quit);
        view.buttonsCont = buttons.SceneObject;
        Localized("Title", p, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 200f), "pause_title", 130f, Color.White, bold: true);
        var countdown = Fill("Countdown", p);
        // Anchored at 0.45, against 0.42 for the resume button: about 58 units apart on the
        // 1920-unit canvas, less than either one's height, so the two groups would overlap if
        // shown together.
        view.countdownText = Text("Text", countdown, new(0.5f, 0.45f), Vector2.Zero, new(1040f, 140f), 64f, Gold, bold: true);
        view.countdownCont = countdown.SceneObject;
        // Hidden from the start, so the screen first opens with its buttons.
        countdown.SceneObject.SetActive(false);
    }

    void BuildRating(RectTransform root, GameServices services)
    {
        rating = Screen("Rating", root, Shade);
        var panel = Box("Panel", rating.Transform, new(0.5f), Vector2.Zero, new(900f, 760f), Panel, 40f, catchesPresses: true).Transform;
        var view = ratingPrompt = rating.AddComponent<UIRatingPrompt>();
        // The level threshold comes from the services settings by way of GameServices, so it is
        // changed there and not here.
        view.afterLevel = services.RatingAfterLevel;
        // "No thanks" first: the autoplay bot answers with the first button and must not open a browser.
        var later = Button("LaterButton", panel, new(0.5f, 0f), new(0f, 110f), new(600f, 130f), "rating_later", Secondary, 56f);
        later.onClick.AddListener(view.Decline);
        // Created second but placed higher, 270 units above the panel's bottom edge against 110
        // for the refusal; creation order and position are independent here.
        var rate = Button("RateButton", panel, new(0.5f, 0f), new(0f, 270f), new(600f, 150f), "rating_rate", Reward, 68f);
        rate.onClick.AddListener(view.Rate);
        Localized("Title", panel, new(0.5f, 1f), new(0f, -120f), new(840f, 110f), "rating_title", 72f, Color.White, bold: true);
        Localized("Text", panel, new(0.5f, 1f), new(0f, -240f), new(840f, 90f), "rating_text", 50f, Soft);
    }

    // The simulated interstitial and rewarded videos of the fake ads provider: full-screen panels over everything.
    void BuildAds(RectTransform root, GameServices services)
    {
        // The provider lives on the ads controller's object, outside the canvas, and reaches the
        // panels through the two references set below.
        var provider = services.Ads.SceneObject.AddComponent<FakeAdsProvider>();
        services.Ads.provider = provider;
        // Each panel goes both to the provider, which plays it, and to the field Current reads.
        // The last argument is the length in seconds: 3 for the interstitial, 5 for the rewarded
        // video.
        provider.FakeVideoAdObj = interstitialAd = VideoPanel(root, "InterstitialAd", 3f);
        provider.FakeRewardedVideoAdObj = rewardedAd = VideoPanel(root, "RewardedAd", 5f);
    }

    static UIFakeVideoAd VideoPanel(RectTransform root, string name, float seconds)
    {
        var panel = Screen(name, root, new Color(0.02f, 0.02f, 0.03f, 0.97f));
        var p = panel.Transform;
        var ad = panel.AddComponent<UIFakeVideoAd>();
        ad.duration = seconds;
        var finish = Button("FinishButton", p, new(0.5f, 0.3f), Vector2.Zero, new(600f, 150f), "ad_close", Secondary, 64f);
        finish.onClick.AddListener(ad.Finish);
        ad.finishButton = finish.SceneObject;
        Localized("Title", p, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 120f), "ad_title", 72f, Soft);
        var track = Box("Progress", p, new(0.5f, 0.5f), Vector2.Zero, new(800f, 30f), new Color(1f, 1f, 1f, 0.2f), 15f);
        // Exactly the track's size, so a full gauge covers it; the horizontal fill method lets the
        // ad component show progress through the image's fill instead of resizing it.
        var fill = Box("Fill", track.Transform, new(0.5f), Vector2.Zero, new(800f, 30f), Gold, 15f);
        fill.fillMethod = FillMethod.Horizontal;
        ad.gaugeImage = fill;
        // Switched off before the canvas is activated; left on, the panel would appear at launch,
        // and Current would report it ahead of the menu because it checks the ads first.
        panel.SetActive(false);
        return ad;
    }
}
