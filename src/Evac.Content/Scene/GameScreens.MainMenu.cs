/*
 * Builds the main menu under the canvas root and keeps its screen, component and buttons in fields
 * that later build steps read. BuildMainMenu creates the start button first, then calls
 * BuildCharacterSwitch, which passes that button on to the switch. GameScreens.Build has to run
 * this before BuildPopups, whose settings panel needs both the menu component and the settings
 * button.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;
using static Evac.Content.UIParts;

namespace Evac.Content;

public sealed partial class GameScreens
{
    // Title, level, best score, the character switch, the start button, the settings button and the version label.
    void BuildMainMenu(RectTransform root, GameServices services)
    {
        mainMenu = Screen("MainMenu", root, Color.Clear);
        var m = mainMenu.Transform;
        var menu = mainMenuScreen = mainMenu.AddComponent<UIMainMenu>();
        // Built first so that it is the screen's first button (the autoplay bot taps the first one).
        startButton = Button("StartButton", m, new(0.5f, 0.115f), Vector2.Zero, new(760f, 190f), "menu_play", Accent, 84f);
        startButton.onClick.AddListener(menu.StartGame);

        Text("Title", m, new(0.5f, 0.82f), Vector2.Zero, new(1000f, 220f), 180f, Color.White, bold: true).text = "EVAC";
        menu.level = Counter("Level", m, new(0.5f, 0.72f), Vector2.Zero, new(900f, 120f), "menu_level", 90f, Color.White);
        menu.bestScore = Counter("BestScore", m, new(0.5f, 0.665f), Vector2.Zero, new(900f, 80f), "menu_best_score", 56f, Soft);
        menu.version = Text("Version", m, new(0.5f, 0f), new(0f, 50f), new(600f, 50f), 34f, new Color(1f, 1f, 1f, 0.6f));

        // Gets no click handler here because the settings view doesn't exist yet; BuildSettings
        // adds it.
        settingsButton = Button("SettingsButton", m, new(0f, 1f), new(90f, -90f), new(120f, 120f), "", Secondary);
        UIIcons.Gear("Gear", settingsButton.Transform, new(0.5f), Vector2.Zero, 76f, Color.White, Secondary);

        // Must follow the start button's creation: the switch copies the field's current value,
        // which would still be null earlier.
        BuildCharacterSwitch(m, menu);
    }

    // "<" name ">" under the character standing in the level, with the buy button of a character not owned yet.
    void BuildCharacterSwitch(Transform parent, UIMainMenu menu)
    {
        var cont = At("CharacterSwitch", parent, new(0.5f, 0.24f), Vector2.Zero, new(1000f, 240f));
        var view = characterSwitch = cont.SceneObject.AddComponent<UICharacterSwitch>();
        view.mainMenu = menu;
        view.startButton = startButton;
        view.characterName = Text("Name", cont, new(0.5f, 0.8f), Vector2.Zero, new(600f, 90f), 64f, Color.White, bold: true);
        var arrows = Fill("Arrows", cont);
        // The arrows mirror each other: 90 units in from the left and right edges of the 1000-unit
        // container, stepping the selection by -1 and +1.
        var previous = Button("Previous", arrows, new(0f, 0.8f), new(90f, 0f), new(150f, 120f), "", Secondary, 80f);
        Caption(previous).text = "<";
        previous.onClick.AddListener(() => view.Step(-1));
        var next = Button("Next", arrows, new(1f, 0.8f), new(-90f, 0f), new(150f, 120f), "", Secondary, 80f);
        Caption(next).text = ">";
        next.onClick.AddListener(() => view.Step(1));
        // Both arrows sit in one container, so a single reference covers the pair.
        view.arrows = arrows.SceneObject;
        var locked = Fill("Locked", cont);
        view.buyButton = Button("BuyButton", locked, new(0.5f, 0.22f), Vector2.Zero, new(560f, 110f), "", Gold, 56f);
        // The button was made with an empty text key, so its label is handed to the view to be set
        // from code.
        view.buyText = Caption(view.buyButton);
        view.buyButton.onClick.AddListener(view.Buy);
        view.lockCont = locked.SceneObject;
    }
}
