using Quillon.Toolkit.UI;

/// <summary>
/// Sits on the UI root beside the <see cref="UIMenusController"/>: hands every screen the application controller, sets up
/// the coin overlay and switches screens on the game's events (main menu on leaving a game, HUD on start, game-over screen
/// on a loss, victory screen once a won level was recorded). Every screen reference may be absent.
/// </summary>
public class UIRootController : Behaviour
{
    public AppController? appController;
    public UIMainMenu? mainMenu;
    public UICoreGame? coreGame;
    public UIGameOver? gameOver;
    public UIVictory? victory;
    /// <summary>The always-present overlay with the coin display.</summary>
    public UIHud? hud;

    /// <summary>
    /// Creation: sets up every <see cref="UIMenu"/> below the root (inactive ones included, hierarchy order), the overlay and
    /// every section progression bar below the root, then subscribes the four handlers.
    /// </summary>
    protected override void Awake()
    {
        var app = appController!;
        foreach (var menu in SceneObject.GetComponentsInChildren<UIMenu>(includeInactive: true))
            menu.Setup(app);
        if (hud.IsAlive())
            hud!.Setup(app);
        foreach (var bar in SceneObject.GetComponentsInChildren<UILevelSectionsProgression>(includeInactive: true))
            bar.Setup(app);

        app.onGameExited.AddListener(OnGameExited);
        app.coreGame!.onGameStarted.AddListener(OnCoreGameStarted);
        app.coreGame.onGameOver.AddListener(OnGameOver);
        app.onLevelCleared.AddListener(OnGameWon);
    }

    /// <summary>Before the first frame: shows the main menu (without hiding the others).</summary>
    protected override void Start()
    {
        if (mainMenu.IsAlive())
            mainMenu!.Show();
    }

    public void OnGameExited() => ShowOnly(mainMenu);

    public void OnCoreGameStarted() => ShowOnly(coreGame);

    public void OnGameOver() => ShowOnly(gameOver);

    public void OnGameWon() => ShowOnly(victory);

    /// <summary>Shows <paramref name="screen"/> when set, then hides every other menu (all of them when it is absent).</summary>
    void ShowOnly(UIMenu? screen)
    {
        var shown = screen.IsAlive() ? screen : null;
        shown?.Show();
        GetComponent<UIMenusController>()?.HideAllExcept(shown);
    }
}
