using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Image = Evac.Engine.UI.Image;

namespace Evac.Content;

/// <summary>
/// The UI root of the game on a 1080×1920 canvas and its four screens: the main menu (level label, start button), the
/// HUD (hit-point gauge of the player, the joystick area), the victory and the game-over screens (each with a continue
/// button). Exactly one screen shows at a time, switched by the application and core controllers' events:
/// <c>onGameExited</c> → main menu, <c>onGameStarted</c> → HUD, <c>onLevelCleared</c> → victory, <c>onGameOver</c> → game over.
/// After each warm-up the hit-point gauge is put on the new player character.
/// </summary>
public sealed class GameScreens : Behaviour
{
    static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    static readonly Color Accent = new(1f, 0.62f, 0.12f);
    static readonly Color Shade = new(0.04f, 0.06f, 0.1f, 0.72f);

    public AppController? app;
    public CoreController? core;

    public SceneObject? mainMenu, hud, victory, gameOver;
    public Button? startButton, victoryContinue, gameOverContinue;
    public Text? levelLabel;
    public Image? hpFill;

    Damageable? playerHp;
    long shownLevel = -1;

    /// <summary>The screen showing now (one of the four), or null before the first event.</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>Builds the canvas under a new root "UI" in the current scene and wires it to the controllers.</summary>
    public static GameScreens Build(AppController app, CoreController core)
    {
        var canvasObject = SceneObject.Create<RectTransform>("UI");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = GameScene.CanvasSize;
        var root = canvas.RectTransform;
        var screens = canvasObject.AddComponent<GameScreens>();
        screens.app = app;
        screens.core = core;

        screens.mainMenu = Screen("MainMenu", root, Color.Clear);
        var menu = (RectTransform)screens.mainMenu.Transform;
        Label("Title", menu, new(0.5f, 0.8f), new(0f, 0f), new(1000f, 200f), "EVAC", 180f, Color.White).fontStyle = FontStyle.Bold;
        screens.levelLabel = Label("Level", menu, new(0.5f, 0.7f), Vector2.Zero, new(900f, 120f), "Level 1", 90f, Color.White);
        screens.startButton = ButtonBox("StartButton", menu, new(0.5f, 0.2f), "TAP TO PLAY", out _);
        screens.startButton.onClick.AddListener(app.Go);

        screens.hud = Screen("HUD", root, Color.Clear);
        var h = (RectTransform)screens.hud.Transform;
        var track = Box("HpGauge", h, new(0.5f, 1f), new(0f, -110f), new(700f, 60f), new Color(1f, 1f, 1f, 0.25f), 30f);
        track.raycastTarget = false;
        screens.hpFill = Box("Fill", (RectTransform)track.Transform, new(0.5f, 0.5f), Vector2.Zero, new(700f, 60f), new Color(0.3f, 0.9f, 0.35f), 30f);
        screens.hpFill.fillMethod = FillMethod.Horizontal;
        screens.hpFill.raycastTarget = false;
        Label("Hint", h, new(0.5f, 0f), new(0f, 120f), new(1000f, 80f), "drag to move", 54f, new Color(1f, 1f, 1f, 0.6f)).raycastTarget = false;

        screens.victory = Screen("Victory", root, Shade);
        var v = (RectTransform)screens.victory.Transform;
        Label("Title", v, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 220f), "VICTORY", 160f, Accent).fontStyle = FontStyle.Bold;
        screens.victoryContinue = ButtonBox("ContinueButton", v, new(0.5f, 0.3f), "CONTINUE", out _);
        screens.victoryContinue.onClick.AddListener(app.Quit);

        screens.gameOver = Screen("GameOver", root, Shade);
        var g = (RectTransform)screens.gameOver.Transform;
        Label("Title", g, new(0.5f, 0.62f), Vector2.Zero, new(1000f, 220f), "GAME OVER", 150f, new Color(0.95f, 0.3f, 0.25f)).fontStyle = FontStyle.Bold;
        screens.gameOverContinue = ButtonBox("ContinueButton", g, new(0.5f, 0.3f), "CONTINUE", out _);
        screens.gameOverContinue.onClick.AddListener(app.Quit);

        foreach (var s in new[] { screens.mainMenu, screens.hud, screens.victory, screens.gameOver })
            s.SetActive(false);

        app.onGameExited.AddListener(() => screens.Show(screens.mainMenu));
        app.onLevelCleared.AddListener(() => screens.Show(screens.victory));
        core.onGameStarted.AddListener(() => screens.Show(screens.hud));
        core.onGameOver.AddListener(() => screens.Show(screens.gameOver));
        core.onWarmup.AddListener(screens.FindPlayerHp);
        return screens;
    }

    /// <summary>Shows <paramref name="screen"/> and hides the other three.</summary>
    public void Show(SceneObject? screen)
    {
        foreach (var s in new[] { mainMenu, hud, victory, gameOver })
            s?.SetActive(s == screen);
        Current = screen;
    }

    /// <summary>The human player of the current game, or null (none created yet).</summary>
    public static Character? FindPlayer()
    {
        foreach (var character in Scene.Current!.FindObjectsOfType<Character>())
            if (character.isHumanPlayer && character.IsAlive())
                return character;
        return null;
    }

    void FindPlayerHp() => playerHp = FindPlayer()?.damageable;

    /// <summary>Each frame: the level label and the hit-point gauge, written only when they change.</summary>
    protected override void Update()
    {
        if (app.IsAlive() && levelLabel.IsAlive() && app!.savedDataController != null)
        {
            var level = app.GetPlayerLevel();
            if (level != shownLevel)
            {
                shownLevel = level;
                levelLabel!.text = "Level " + (level + 1);
            }
        }
        if (hpFill.IsAlive() && playerHp.IsAlive() && playerHp!.initHp > 0)
            hpFill!.fillAmount = Math.Clamp(playerHp.CurrentHp / (float)playerHp.initHp, 0f, 1f);
    }

    static SceneObject Screen(string name, RectTransform parent, Color shade)
    {
        var rect = Place(name, parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        if (shade.a > 0f)
            rect.SceneObject.AddComponent<Image>().color = shade;
        return rect.SceneObject;
    }

    static Button ButtonBox(string name, RectTransform parent, Vector2 anchor, string text, out Text label)
    {
        var image = Box(name, parent, anchor, Vector2.Zero, new(760f, 200f), Accent, 50f);
        var button = image.SceneObject.AddComponent<Button>();
        label = Label("Label", (RectTransform)image.Transform, new(0.5f), Vector2.Zero, new(760f, 200f), text, 84f, Ink);
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        return button;
    }

    static Image Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius)
    {
        var image = Place(name, parent, anchor, anchor, new(0.5f), position, size).SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    static Text Label(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Place(name, parent, anchor, anchor, new(0.5f), position, size).SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = false;
        return label;
    }

    static RectTransform Place(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.SetAnchorsAndSize(anchorMin, anchorMax, size);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        return rect;
    }
}
