using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.UI;
using Image = Evac.Engine.UI.Image;

namespace Evac.Content;

/// <summary>
/// Builds the UI root of the game on a 1080×1920 canvas from the game's screen components: a <see cref="UIRootController"/>
/// and a <see cref="UIMenusController"/> over the main menu (<see cref="UIMainMenu"/>: title, level, best score, start
/// button), the HUD (<see cref="UICoreGame"/>: level, score, kill gauge, the player's hit-point gauge and the virtual
/// joystick), and the <see cref="UIVictory"/> and <see cref="UIGameOver"/> screens with a continue button. The root
/// controller switches them on the game's events. The canvas is built inactive and switched on by
/// <see cref="GameScene.Build"/> after the game controllers, so their events are wired first.
/// </summary>
public sealed class GameScreens : Behaviour
{
    static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    static readonly Color Accent = new(1f, 0.62f, 0.12f);
    static readonly Color Shade = new(0.04f, 0.06f, 0.1f, 0.72f);

    public SceneObject? mainMenu, hud, victory, gameOver;
    public Button? startButton, victoryContinue, gameOverContinue;
    public Image? hpFill;

    Damageable? playerHp;

    /// <summary>The screen showing now (one of the four, the first active one), or null.</summary>
    public SceneObject? Current => Shown(victory) ?? Shown(gameOver) ?? Shown(hud) ?? Shown(mainMenu);

    static SceneObject? Shown(SceneObject? screen) => screen != null && screen.ActiveInHierarchy ? screen : null;

    /// <summary>Builds the canvas under a new inactive root "UI" in the current scene; the caller switches it on.</summary>
    public static GameScreens Build(AppController app, CoreController core)
    {
        var canvasObject = SceneObject.Create<RectTransform>("UI");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = GameScene.CanvasSize;
        var root = canvas.RectTransform;
        // The root controller hands every menu the application controller before the menus controller shows the first one.
        var rootController = canvasObject.AddComponent<UIRootController>();
        rootController.appController = app;
        var menus = canvasObject.AddComponent<UIMenusController>();
        var screens = canvasObject.AddComponent<GameScreens>();

        screens.mainMenu = Screen("MainMenu", root, Color.Clear);
        var m = (RectTransform)screens.mainMenu.Transform;
        var mainMenu = screens.mainMenu.AddComponent<UIMainMenu>();
        Label("Title", m, new(0.5f, 0.8f), Vector2.Zero, new(1000f, 200f), "EVAC", 180f, Color.White).fontStyle = FontStyle.Bold;
        mainMenu.level = Counter("Level", m, new(0.5f, 0.7f), new(900f, 120f), "Level {0}", 90f, Color.White);
        mainMenu.bestScore = Counter("BestScore", m, new(0.5f, 0.64f), new(900f, 80f), "Best {0}", 56f, new Color(1f, 1f, 1f, 0.8f));
        screens.startButton = ButtonBox("StartButton", m, new(0.5f, 0.2f), "TAP TO PLAY");
        screens.startButton.onClick.AddListener(mainMenu.StartGame);

        screens.hud = Screen("CoreGame", root, Color.Clear);
        var h = (RectTransform)screens.hud.Transform;
        var coreGame = screens.hud.AddComponent<UICoreGame>();
        coreGame.level = Counter("Level", h, new(0.5f, 1f), new(900f, 80f), "Level {0}", 56f, Color.White, new(0f, -60f));
        coreGame.score = Counter("Score", h, new(0.9f, 1f), new(300f, 80f), "{0}", 56f, Color.White, new(0f, -60f));
        var track = Box("HpGauge", h, new(0.5f, 1f), new(0f, -150f), new(700f, 50f), new Color(1f, 1f, 1f, 0.25f), 25f);
        track.raycastTarget = false;
        screens.hpFill = Box("Fill", (RectTransform)track.Transform, new(0.5f), Vector2.Zero, new(700f, 50f), new Color(0.3f, 0.9f, 0.35f), 25f);
        screens.hpFill.fillMethod = FillMethod.Horizontal;
        screens.hpFill.raycastTarget = false;
        var killTrack = Box("KilledGauge", h, new(0.5f, 1f), new(0f, -215f), new(500f, 26f), new Color(1f, 1f, 1f, 0.2f), 13f);
        killTrack.raycastTarget = false;
        var killFill = Box("Fill", (RectTransform)killTrack.Transform, new(0.5f), Vector2.Zero, new(500f, 26f), new Color(0.95f, 0.35f, 0.3f), 13f);
        killFill.fillMethod = FillMethod.Horizontal;
        killFill.raycastTarget = false;
        coreGame.killedGauge = killTrack.SceneObject.AddComponent<UIIncrementableGauge>();
        coreGame.killedGauge.gaugeImage = killFill;
        coreGame.killedPercent = Counter("KilledPercent", h, new(0.5f, 1f), new(200f, 50f), "{0}%", 40f, Color.White, new(330f, -215f));
        coreGame.poppingHitPrefab = PopTemplates.HpPop("HitPop", new Color(1f, 0.35f, 0.3f), 64f);
        coreGame.poppingHealPrefab = PopTemplates.HpPop("HealPop", new Color(0.4f, 1f, 0.45f), 64f);
        coreGame.poppingKillPrefab = PopTemplates.KillPop();
        coreGame.poppingCont = RectTransform.Create("Pops", h, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        coreGame.deadCont = Screen("Dead", h, new Color(0.5f, 0f, 0f, 0.35f));
        coreGame.virtualJoystick = Joystick(h);

        screens.victory = Screen("Victory", root, Shade);
        var v = (RectTransform)screens.victory.Transform;
        var victoryMenu = screens.victory.AddComponent<UIVictory>();
        Label("Title", v, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 220f), "VICTORY", 160f, Accent).fontStyle = FontStyle.Bold;
        victoryMenu.levelCounter = Counter("Level", v, new(0.5f, 0.52f), new(900f, 90f), "Level {0}", 64f, Color.White);
        victoryMenu.scoreCounter = Counter("Score", v, new(0.5f, 0.46f), new(900f, 80f), "Score {0}", 56f, Color.White);
        screens.victoryContinue = ButtonBox("ContinueButton", v, new(0.5f, 0.3f), "CONTINUE");
        screens.victoryContinue.onClick.AddListener(victoryMenu.Continue);

        screens.gameOver = Screen("GameOver", root, Shade);
        var g = (RectTransform)screens.gameOver.Transform;
        var gameOverMenu = screens.gameOver.AddComponent<UIGameOver>();
        Label("Title", g, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 220f), "GAME OVER", 150f, new Color(0.95f, 0.3f, 0.25f)).fontStyle = FontStyle.Bold;
        gameOverMenu.levelCounter = Counter("Level", g, new(0.5f, 0.52f), new(900f, 90f), "Level {0}", 64f, Color.White);
        gameOverMenu.scoreCounter = Counter("Score", g, new(0.5f, 0.46f), new(900f, 80f), "Score {0}", 56f, Color.White);
        screens.gameOverContinue = ButtonBox("ContinueButton", g, new(0.5f, 0.3f), "CONTINUE");
        screens.gameOverContinue.onClick.AddListener(gameOverMenu.Quit);

        rootController.mainMenu = mainMenu;
        rootController.coreGame = coreGame;
        rootController.victory = victoryMenu;
        rootController.gameOver = gameOverMenu;
        menus.defaultMenu = mainMenu;
        core.onWarmup.AddListener(screens.FindPlayerHp);
        return screens;
    }

    /// <summary>The human player of the current game, or null (none created yet).</summary>
    public static Character? FindPlayer()
    {
        // Asked every frame by the autoplay bot: one list for the whole run, indexed loops.
        var list = foundCharacters ??= new List<Character>();
        var roots = Scene.Current!.Roots;
        for (var r = 0; r < roots.Count; r++)
        {
            list.Clear();
            roots[r].GetComponentsInChildren(list);
            for (var i = 0; i < list.Count; i++)
            {
                var character = list[i];
                if (character.isHumanPlayer && character.IsAlive())
                {
                    list.Clear();
                    return character;
                }
            }
        }
        list.Clear();
        return null;
    }

    [ThreadStatic] static List<Character>? foundCharacters;

    void FindPlayerHp() => playerHp = FindPlayer()?.damageable;

    /// <summary>Each frame: the player's hit-point gauge.</summary>
    protected override void Update()
    {
        if (hpFill.IsAlive() && playerHp.IsAlive() && playerHp!.initHp > 0)
            hpFill!.fillAmount = Math.Clamp(playerHp.CurrentHp / (float)playerHp.initHp, 0f, 1f);
    }

    // A ring with a tip, in a full-screen frame centred on the canvas, as the joystick view expects.
    static VirtualJoystick Joystick(RectTransform parent)
    {
        var frame = RectTransform.Create("Joystick", parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var ring = Box("Ring", frame, new(0.5f), Vector2.Zero, new(300f, 300f), new Color(1f, 1f, 1f, 0.18f), 150f);
        ring.raycastTarget = false;
        var tip = Box("Tip", (RectTransform)ring.Transform, new(0.5f), Vector2.Zero, new(130f, 130f), new Color(1f, 1f, 1f, 0.55f), 65f);
        tip.raycastTarget = false;
        var joystick = frame.SceneObject.AddComponent<VirtualJoystick>();
        joystick.joystick = (RectTransform)ring.Transform;
        joystick.tip = (RectTransform)tip.Transform;
        joystick.tipRadius = 150f;
        joystick.comeBackOnRelease = true;
        return joystick;
    }

    static UIIncrementableCounter Counter(string name, RectTransform parent, Vector2 anchor, Vector2 size, string format, float fontSize, Color color, Vector2 position = default)
    {
        var label = Label(name, parent, anchor, position, size, "", fontSize, color);
        label.raycastTarget = false;
        var wrapper = label.SceneObject.AddComponent<TextWrapper>();
        wrapper.uiTexts = [label];
        var counter = label.SceneObject.AddComponent<UIIncrementableCounter>();
        counter.text = wrapper;
        counter.strFormat = format;
        return counter;
    }

    static SceneObject Screen(string name, RectTransform parent, Color shade)
    {
        var rect = RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        if (shade.a > 0f)
            rect.SceneObject.AddComponent<Image>().color = shade;
        return rect.SceneObject;
    }

    static Button ButtonBox(string name, RectTransform parent, Vector2 anchor, string text)
    {
        var image = Box(name, parent, anchor, Vector2.Zero, new(760f, 200f), Accent, 50f);
        var button = image.SceneObject.AddComponent<Button>();
        var label = Label("Label", (RectTransform)image.Transform, new(0.5f), Vector2.Zero, new(760f, 200f), text, 84f, Ink);
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        return button;
    }

    static Image Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        var image = RectTransform.Create(name, parent, anchor, anchor, new(0.5f), position, size).SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    static Text Label(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = RectTransform.Create(name, parent, anchor, anchor, new(0.5f), position, size).SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = false;
        return label;
    }
}
