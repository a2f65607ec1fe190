/*
 * Assembles a game and a wired UI tree in code for the screen tests. The constructor works in a
 * fixed order: the flow game, the saved counts, the settings, then an inactive UI root under which
 * menus, counters and the coin overlay are created and linked. A test may still add its own
 * widgets under UI at that point. Open then activates the tree and ticks a frame, after which
 * tests act on the exposed controllers and use Shown to see which menus are active.
 */
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Evac.Game.Tests.Flow;
using Quillon.Toolkit;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.UI;

namespace Evac.Game.Tests.Screens;

/// <summary>
/// The game's flow with the application controller and settings, and a small UI root built in code over it: a canvas
/// with the menus controller, the root controller, the four screens (each with its counters) and the coin overlay. The
/// UI is created inactive and activated at once, after the flow; nothing has ticked yet.
/// </summary>
public sealed class ScreensUI : IDisposable
{
    /// <summary>
    /// The level is the zero-based saved index, so 4 appears on the screens as 5. A null def gives
    /// the six sections of WithEnemies.
    /// </summary>
    public ScreensUI(CoreDef? def = null, bool withGameOver = true, long level = 0, long best = 0, long coins = 0, string? resources = null)
    {
        Game = new FlowGame(def ?? WithEnemies(), withApp: true, resources: resources);
        // The counts are saved before any UI exists, so the first showing of the main menu already
        // reads them: a best of 1234 is on its counter right after Open.
        var inventory = Game.Save!.SavedData.inventory;
        inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
        inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, best);
        inventory.SetCount(SavedDataTUType.CURRENCY, coins);
        Game.Save.SaveData();
        var settingsObject = new SceneObject("Settings");
        // Kept inactive until savedDataController is set, because activation runs the creation
        // callbacks and they should find the saved data in place.
        settingsObject.SetActive(false);
        Settings = settingsObject.AddComponent<AppSettings>();
        Settings.savedDataController = Game.Save;
        settingsObject.SetActive(true);

        var root = SceneObject.Create<RectTransform>("UI", null);
        // While the root is inactive, the components added below it wait with their creation
        // callbacks, which leaves time to fill in their fields and links.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        Menus = root.AddComponent<UIMenusController>();
        Root = root.AddComponent<UIRootController>();
        Root.appController = Game.App;

        // The menus are created in the order main menu, HUD, game over, victory, and Shown lists
        // the active ones in that hierarchy order.
        MainMenu = Menu<UIMainMenu>(root, "Main menu");
        MainMenu.level = Counter(MainMenu, "level");
        MainMenu.bestScore = Counter(MainMenu, "best");
        MainMenu.vibrationToggle = Ui(MainMenu.SceneObject, "vibration").AddComponent<Toggle>();
        MainMenu.soundsToggle = Ui(MainMenu.SceneObject, "sounds").AddComponent<Toggle>();
        MainMenu.joystickToggle = Ui(MainMenu.SceneObject, "joystick").AddComponent<Toggle>();

        CoreGame = Menu<UICoreGame>(root, "HUD");
        CoreGame.level = Counter(CoreGame, "level");
        CoreGame.score = Counter(CoreGame, "score");
        CoreGame.killedGauge = Ui(CoreGame.SceneObject, "killed").AddComponent<UIIncrementableGauge>();
        CoreGame.killedPercent = Counter(CoreGame, "percent");
        CoreGame.poppingCont = (RectTransform)Ui(CoreGame.SceneObject, "pops").Transform;
        CoreGame.poppingHitPrefab = PopTemplate("hit pop");
        CoreGame.poppingHealPrefab = PopTemplate("heal pop");
        CoreGame.poppingKillPrefab = SceneObject.CreateTemplate("kill pop").Transform;
        TeamsStatus = Ui(CoreGame.SceneObject, "teams").AddComponent<Animator>();
        // The controller gets the Update trigger and no animation content, which is enough for
        // code that sets the trigger by name.
        TeamsStatus.controller = new AnimatorController();
        TeamsStatus.controller.AddParameter("Update", AnimatorControllerParameterType.Trigger);
        CoreGame.teamsStatusAnim = TeamsStatus;
        CoreGame.deadCont = Ui(CoreGame.SceneObject, "dead");
        CoreGame.crossHair = (RectTransform)Ui(CoreGame.SceneObject, "crosshair").Transform;
        var stick = Ui(CoreGame.SceneObject, "joystick");
        CoreGame.virtualJoystick = stick.AddComponent<VirtualJoystick>();
        CoreGame.virtualJoystick.joystick = (RectTransform)Ui(stick, "ring").Transform;
        CoreGame.virtualJoystick.tip = (RectTransform)Ui(stick, "tip").Transform;

        // When this is skipped, GameOver stays null and so does Root.gameOver below; a lost game
        // then leaves no menu showing.
        if (withGameOver)
        {
            GameOver = Menu<UIGameOver>(root, "Game over");
            GameOver.scoreCounter = Counter(GameOver, "score");
            GameOver.levelCounter = Counter(GameOver, "level");
        }
        Victory = Menu<UIVictory>(root, "Victory");
        Victory.scoreCounter = Counter(Victory, "score");
        Victory.levelCounter = Counter(Victory, "level");
        Victory.best = Ui(Victory.SceneObject, "best");

        // These links have to be made before Open, since the root controller switches between the
        // screens they point to.
        Root.mainMenu = MainMenu;
        Root.coreGame = CoreGame;
        Root.gameOver = GameOver;
        Root.victory = Victory;
        Root.hud = Ui(root, "Overlay").AddComponent<UIHud>();
        Coins = Ui(Root.hud.SceneObject, "coins").AddComponent<UICoins>();
        Root.hud.uiCoins = Coins;
        Coins.coinsCounter = Counter(Coins, "counter");
        Coins.poppingCont = Ui(Coins.SceneObject, "flying").Transform;
        Coins.currencyTargetPos = (RectTransform)Ui(Coins.SceneObject, "target").Transform;
        var coin = SceneObject.CreateTemplate("coin");
        CoinTemplate = coin.AddComponent<UIMoveToTarget>();
        // With autoStart off, the move is left for code to start; its half second equals 30 frames
        // of 1/60 s.
        CoinTemplate.autoStart = false;
        CoinTemplate.animDuration = 0.5f;
        Coins.poppingCurrencyPrefab = CoinTemplate;

        UI = root;
    }

    public FlowGame Game { get; }
    /// <summary>
    /// Not null here, because the constructor asks FlowGame for the application controller through
    /// withApp.
    /// </summary>
    public AppController App => Game.App!;
    public CoreController Core => Game.Core;
    public AppSettings Settings { get; }
    public SceneObject UI { get; }
    public UIMenusController Menus { get; }
    public UIRootController Root { get; }
    public UIMainMenu MainMenu { get; }
    public UICoreGame CoreGame { get; }
    public UIGameOver? GameOver { get; }
    public UIVictory Victory { get; }
    public UICoins Coins { get; }
    public UIMoveToTarget CoinTemplate { get; }
    public Animator TeamsStatus { get; }

    /// <summary>Activates the UI (its creation callbacks run) and ticks one frame: the first game is warmed up behind the main menu.</summary>
    public ScreensUI Open()
    {
        UI.SetActive(true);
        Game.AdvanceFrames();
        return this;
    }

    /// <summary>Names of the menus whose objects are active, in hierarchy order.</summary>
    public string[] Shown() => Menus.AllSubMenus.Where(m => m.SceneObject.ActiveSelf).Select(m => m.Name).ToArray();

    /// <summary>Definitions whose pool sections each hold one enemy spawn, so a level has enemies to kill.</summary>
    public static CoreDef WithEnemies(int sectionCount = 6)
    {
        var def = FlowContent.NewDef(sectionCount: sectionCount);
        // Replaces entries in the definition's own list, so the change shows in def without
        // storing the list back. The default count gives sections s0 to s5.
        var sections = def.GetProgression().sections;
        for (var i = 0; i < sections.Count; i++)
            sections[i] = FlowContent.NewSection("s" + i, 0, (1, 8f, false));
        return def;
    }

    static T Menu<T>(SceneObject root, string name) where T : UIMenu, new() => Ui(root, name).AddComponent<T>();

    /// <summary>
    /// Puts the counter on a child object of its own, together with its text components. An
    /// incDuration of 0 makes the value reach its target on the next frame instead of counting up,
    /// so a score of 60 goes from 0 to 60 in one tick.
    /// </summary>
    static UIIncrementableCounter Counter(Component owner, string name)
    {
        var counter = Ui(owner.SceneObject, name).AddComponent<UIIncrementableCounter>();
        counter.incDuration = 0f;
        counter.text = counter.SceneObject.AddComponent<TextWrapper>();
        counter.SceneObject.AddComponent<Text>();
        return counter;
    }

    /// <summary>
    /// The Text goes on a child object, while the align component sits on the template itself.
    /// </summary>
    static UIAlignToWorldPosition PopTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        var align = template.AddComponent<UIAlignToWorldPosition>();
        var label = new SceneObject("label", template.Transform);
        label.AddComponent<Text>();
        return align;
    }

    /// <summary>
    /// The object is created with a RectTransform, which is what lets the constructor cast
    /// Transform for the crosshair, the joystick parts and the coin target.
    /// </summary>
    public static SceneObject Ui(SceneObject parent, string name) => SceneObject.Create<RectTransform>(name, parent.Transform);

    public void Dispose() => Game.Dispose();
}
