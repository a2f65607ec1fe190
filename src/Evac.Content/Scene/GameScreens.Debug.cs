/*
 * Builds the debug canvas: a frame-rate label, a corner toggle, and a menu holding a password
 * panel and a tools panel. BuildDebug creates the canvas inactive, gets the two panels from
 * PasswordPanel and BuildDebugTools, then hands them to a UIDebugToggle together with the password
 * from the services. The main menu screen must already exist, because its version label receives
 * the long-press unlock. The parts share fields: fps has to be set before the tools are built,
 * while debugLock is assigned after them and is read when the close button is tapped.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;
using static Evac.Content.UIParts;

namespace Evac.Content;

public sealed partial class GameScreens
{
    /// <summary>
    /// The on-screen keys in slot order, nine to a row. The erase key occupies the 27th slot, so a
    /// longer string would put a letter on top of it.
    /// </summary>
    const string Letters = "abcdefghijklmnopqrstuvwxyz";

    // A canvas of its own over the game's UI (so hiding the game's UI leaves it), with the frame-rate label and the
    // debug menu behind its lock: an invisible corner toggle opened by four quick taps (or a long press on the version
    // label), a password panel with an on-screen keyboard, then the debug tools.
    void BuildDebug(GameServices services)
    {
        var canvasObject = debugCanvas = SceneObject.Create<RectTransform>("DebugUI");
        // The canvas stays inactive while components are added, so their fields are filled before
        // they wake. Nothing in this method switches it on again.
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = GameScene.CanvasSize;
        canvas.sortingOrder = 10;
        var root = canvas.RectTransform;
        // Registers the level list, a menu of its own that the back key closes.
        canvasObject.AddComponent<UIMenusController>();

        var fpsLabel = Text("Fps", root, new(0f, 1f), new(120f, -200f), new(200f, 60f), 44f, new Color(0.5f, 1f, 0.5f), bold: true);
        // Kept in a field because BuildDebugTools, called further down, passes it to the tools
        // view.
        fps = fpsLabel.SceneObject.AddComponent<FpsCounter>();
        fps.targetText = fpsLabel;

        var toggleButton = Box("DebugToggle", root, new(1f, 0f), new(-70f, 70f), new(120f, 120f), new Color(1f, 1f, 1f, 0.35f), 60f, catchesPresses: true);
        Text("Label", toggleButton.Transform, new(0.5f), Vector2.Zero, new(120f, 120f), 44f, Color.White, bold: true).text = "DBG";
        toggleButton.SceneObject.AddComponent<Button>();
        var toggleGroup = toggleButton.SceneObject.AddComponent<CanvasGroup>();

        debugMenu = Screen("DebugMenu", root, new Color(0.02f, 0.03f, 0.05f, 0.9f));
        // The title hangs on the menu itself, beside the password and tools panels, so it does not
        // depend on which of those two is active.
        var open = Fill("Always", debugMenu.Transform);
        Text("Title", open, new(0.5f, 1f), new(0f, -80f), new(900f, 90f), 64f, Gold, bold: true).text = "DEBUG";
        var password = PasswordPanel(debugMenu.Transform, out var input, out var submit);
        var tools = Fill("Tools", debugMenu.Transform);
        debug = BuildDebugTools(tools);

        // The hold button goes on the version label's own object, so BuildDebug fails on a null
        // reference if the main menu has not been built. The label's text is also made a raycast
        // target, so that presses can land on it.
        var hold = mainMenuScreen!.version!.SceneObject.AddComponent<UIHoldButton>();
        hold.holdDuration = 1.5f;
        ((Text)mainMenuScreen.version.uiTexts![0]).raycastTarget = true;

        var guard = debugLock = canvasObject.AddComponent<UIDebugToggle>();
        guard.debugToggle = toggleGroup;
        guard.nonLockedPanel = debugMenu;
        guard.lockedPanel = tools.SceneObject;
        guard.passwordPanel = password;
        guard.passInput = input;
        guard.passSumbitButton = submit;
        guard.holdUnlockButton = hold;
        guard.password = services.DebugPassword;
        guard.forceUnlockHideToggle = false;
    }

    // The password entry: a field, an on-screen keyboard that types into it (mouse only), and the submit button.
    static SceneObject PasswordPanel(Transform parent, out InputField input, out Button submit)
    {
        var panel = Fill("Password", parent);
        Localized("Prompt", panel, new(0.5f, 0.8f), Vector2.Zero, new(900f, 90f), "debug_password", 60f, Color.White);
        var box = Box("Field", panel, new(0.5f, 0.73f), Vector2.Zero, new(700f, 110f), new Color(1f, 1f, 1f, 0.15f), 20f, catchesPresses: true);
        // The local copy is needed because C# does not let a lambda capture an out parameter, and
        // the key handlers below must reach the field.
        var field = input = box.SceneObject.AddComponent<InputField>();
        field.characterLimit = 24;
        var shown = Text("Text", box.Transform, new(0.5f), Vector2.Zero, new(660f, 100f), 60f, Color.White);
        // Typed characters show as dots (the field itself draws nothing): the password is never on screen.
        field.SceneObject.AddComponent<UIMaskedInput>().Bind(field, (Text)shown.uiTexts![0]);
        var keys = At("Keyboard", panel, new(0.5f, 0.45f), Vector2.Zero, new(1000f, 480f));
        for (var i = 0; i < Letters.Length; i++)
        {
            // Declared inside the loop, so each key's handler captures its own letter. The handler
            // types this lower-case form although the key shows the capital: the key marked Q adds
            // "q".
            var letter = Letters[i].ToString();
            // Column i % 9 - 4 runs from -4 to 4 around the centre, and i / 9 is the row. So "a"
            // (0) lands at (-440, -60), "n" (13) at (0, -180) and "z" (25) at (330, -300).
            var key = Button("Key_" + letter, keys, new(0.5f, 1f), new((i % 9 - 4) * 110f, -60f - i / 9 * 120f), new(100f, 100f), "", Secondary, 52f);
            Caption(key).text = letter.ToUpperInvariant();
            key.onClick.AddListener(() => field.Text += letter);
        }
        // Fills the free slot after "z" in the third row.
        var erase = Button("Key_Back", keys, new(0.5f, 1f), new(440f, -300f), new(100f, 100f), "", Secondary, 52f);
        Caption(erase).text = "<-";
        // The length check keeps the range from throwing on an empty field: "ab" becomes "a", and
        // "" stays "".
        erase.onClick.AddListener(() => field.Text = field.Text.Length > 0 ? field.Text[..^1] : "");
        // No listener is attached here; the caller passes the button to the UIDebugToggle.
        submit = Button("Submit", panel, new(0.5f, 0.2f), Vector2.Zero, new(500f, 140f), "debug_submit", Reward, 60f);
        return panel.SceneObject;
    }

    UIDebug BuildDebugTools(Transform tools)
    {
        var view = tools.SceneObject.AddComponent<UIDebug>();
        view.ui = gameUi;
        view.fpsCounter = fps;
        view.infos = Text("Version", tools, new(0.5f, 1f), new(0f, -170f), new(1000f, 60f), 40f, Soft);
        view.cohortInfos = Text("Cohort", tools, new(0.5f, 1f), new(0f, -230f), new(1000f, 60f), 40f, Soft);
        // Names and actions pair up by index, so a new tool needs an entry at the same place in
        // both arrays. A name without an action would throw while the screen is being built.
        string[] names = ["RESTART", "QUIT LEVEL", "NEXT LEVEL", "LEVELS", "COINS +100000", "COINS 0", "RESET DATA", "FPS"];
        Action[] actions = [view.RestartLevel, view.QuitLevel, view.LevelUp, view.OpenLevels, view.Rich, view.Poor, view.ResetData, view.ToggleFps];
        for (var i = 0; i < names.Length; i++)
        {
            // Two columns, at x -250 and 250, filled row by row: tool 5 (COINS 0) is in the right
            // column of the third row, at (250, -640). Eight tools end at y -780; a fifth row
            // would sit at -920 and run into the SHOW UI line at -960.
            var b = Button("Tool" + i, tools, new(0.5f, 1f), new((i % 2 == 0 ? -1 : 1) * 250f, -360f - i / 2 * 140f), new(470f, 120f), "", Secondary, 44f);
            Caption(b).text = names[i];
            b.onClick.AddListener(actions[i]);
        }
        Text("UiLabel", tools, new(0.5f, 1f), new(-100f, -960f), new(400f, 90f), 48f, Color.White).text = "SHOW UI";
        var uiToggle = Switch("UiSwitch", tools, new(0.5f, 1f), new(200f, -960f));
        // Starts the switch on without raising its change event, so building the menu does not
        // call ToggleUI.
        uiToggle.SetIsOnWithoutNotify(true);
        uiToggle.onValueChanged.AddListener(view.ToggleUI);

        Text("LangLabel", tools, new(0.5f, 1f), new(-420f, -1090f), new(180f, 80f), 44f, Color.White).text = "Lang :";
        var row = At("Languages", tools, new(0.5f, 1f), new(80f, -1090f), new(860f, 100f));
        row.SceneObject.AddComponent<UIRowLayout>().spacing = 8f;
        var languages = tools.SceneObject.AddComponent<UILanguageRow>();
        // At full size the 860-unit row has room for seven buttons (7 × 104 + 6 × 8 = 776); an
        // eighth would need 888.
        languages.buttonPrefab = UITemplates.TextButton("Language", new(104f, 90f), 40f, Secondary);
        languages.cont = row;

        // The level list: a menu of its own, closed by the back key or its close button.
        var list = Screen("Levels", tools, new Color(0.02f, 0.03f, 0.05f, 0.97f));
        var listMenu = list.AddComponent<UIMenu>();
        listMenu.hideOnBack = true;
        var entries = At("Entries", list.Transform, new(0.5f, 1f), new(0f, -900f), new(900f, 1500f));
        entries.SceneObject.AddComponent<UIRowLayout>().vertical = true;
        view.searchResultList = entries;
        view.searchResultMenu = listMenu;
        view.searchResultButtonPrefab = UITemplates.TextButton("Entry", new(800f, 64f), 36f, Secondary);
        var closeList = Button("Close", list.Transform, new(0.5f, 0f), new(0f, 100f), new(500f, 120f), "", Secondary, 48f);
        Caption(closeList).text = "CLOSE";
        closeList.onClick.AddListener(listMenu.Hide);
        // Hidden once it is wired up, so the tools open without the level list over them.
        list.SetActive(false);

        var close = Button("CloseDebug", tools, new(0.5f, 0f), new(0f, 100f), new(500f, 120f), "", Reward, 52f);
        Caption(close).text = "CLOSE";
        // A lambda that looks up debugLock at the tap: the field is still unset here, since
        // BuildDebug assigns it after this method returns.
        close.onClick.AddListener(() => debugLock!.SetEnabled(false));
        return view;
    }
}
