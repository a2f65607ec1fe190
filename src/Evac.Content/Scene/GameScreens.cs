using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Ads;
using Quillon.Toolkit.UI;

namespace Evac.Content;

/// <summary>
/// Builds the game's UI on a 1080×1920 canvas from the game's screen components: the UI root (<see cref="UIRootController"/>
/// and <see cref="UIMenusController"/>) over the main menu with its character switch, the settings panel, the HUD, the
/// pause screen, the victory and game-over screens, the rating prompt and the simulated ad videos, with the coin display
/// of the always-present overlay on top; a second canvas holds the password-locked debug menu and the frame-rate label.
/// The canvases are built inactive and switched on by <see cref="GameScene.Build"/> after the game controllers, so their
/// events are wired first. The fields name the pieces that tests and the autoplay bot look at.
/// </summary>
public sealed partial class GameScreens : Behaviour
{
    public SceneObject? mainMenu, settings, hud, pause, victory, gameOver, rating, debugMenu;
    public Button? startButton, settingsButton, victoryContinue, gameOverContinue, pauseButton, resumeButton, quitButton, multiplyButton;
    public UIMainMenu? mainMenuScreen;
    public UICoreGame? coreGame;
    public UICharacterSwitch? characterSwitch;
    public UICoins? coins;
    public UILevelSectionsProgression? sectionsBar;
    public UIPlayerHp? playerHp;
    public UIVictory? victoryScreen;
    public UIPause? pauseScreen;
    public UIRatingPrompt? ratingPrompt;
    public UIFakeVideoAd? interstitialAd, rewardedAd;
    public UIDebugToggle? debugLock;
    public UIDebug? debug;
    public FpsCounter? fps;
    public CanvasGroup? gameUi;
    public SceneObject? debugCanvas;

    /// <summary>The screen in front now: an ad video, the debug menu, a pop-up, then the game screens; null when none is shown. Allocates nothing.</summary>
    public SceneObject? Current =>
        Shown(interstitialAd?.SceneObject) ?? Shown(rewardedAd?.SceneObject) ?? Shown(debugMenu) ?? Shown(rating) ?? Shown(pause)
        ?? Shown(settings) ?? Shown(victory) ?? Shown(gameOver) ?? Shown(hud) ?? Shown(mainMenu);

    static SceneObject? Shown(SceneObject? screen) => screen != null && screen.ActiveInHierarchy ? screen : null;

    /// <summary>Builds the canvases under new inactive roots "UI" and "DebugUI" in the current scene; the caller switches them on.</summary>
    public static GameScreens Build(GameServices services)
    {
        var canvasObject = SceneObject.Create<RectTransform>("UI");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = GameScene.CanvasSize;
        var root = canvas.RectTransform;
        // The root controller hands every menu the application controller before the menus controller shows the first one.
        var rootController = canvasObject.AddComponent<UIRootController>();
        rootController.appController = services.App;
        var menus = canvasObject.AddComponent<UIMenusController>();
        var screens = canvasObject.AddComponent<GameScreens>();
        screens.gameUi = canvasObject.AddComponent<CanvasGroup>();

        screens.BuildMainMenu(root, services);
        screens.BuildHud(root, services);
        screens.BuildEndScreens(root, services);
        screens.BuildPopups(root, services);
        screens.BuildOverlay(root, rootController);
        screens.BuildAds(root, services);

        rootController.mainMenu = screens.mainMenuScreen;
        rootController.coreGame = screens.coreGame;
        rootController.victory = screens.victoryScreen;
        rootController.gameOver = screens.gameOver!.GetComponent<UIGameOver>();
        menus.defaultMenu = screens.mainMenuScreen;

        screens.BuildDebug(services);
        return screens;
    }

    /// <summary>Switches on the canvases built inactive by <see cref="Build"/>.</summary>
    public void Activate()
    {
        SceneObject.SetActive(true);
        debugCanvas?.SetActive(true);
    }
}

/// <summary>What the screens are wired to: the game's controllers and services of the scene.</summary>
public sealed record GameServices(AppController App, CoreController Core, PauseController Pause, AdsController Ads, InterstitialRule Interstitial, int RatingAfterLevel, string DebugPassword);
