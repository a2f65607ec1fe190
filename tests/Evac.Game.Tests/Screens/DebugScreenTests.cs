/*
 * Drives the debug screen's methods and list buttons over a whole game and checks their effect on
 * the flow, the menus and the saved level. The constructor writes a version file into a temporary
 * folder, and Open hands that folder to ScreensUI as its resources, then builds the UIDebug object
 * by hand before the UI opens. Every test has to call Open before it touches the debug field.
 * Entries and Label read the level list as a player would see it.
 */
using Evac.Engine;
using Evac.Engine.UI;
using Evac.Game.Tests.Save;
using Quillon.Toolkit;
using Quillon.Toolkit.Localization;

namespace Evac.Game.Tests.Screens;

/// <summary>The debug screen: version label, level list and forced level, UI visibility and the flow buttons.</summary>
public sealed class DebugScreenTests : IDisposable
{
    readonly TempFolder folder = new();
    ScreensUI? ui;
    /// <summary>
    /// Not usable until Open has assigned it.
    /// </summary>
    UIDebug debug = null!;

    /// <summary>
    /// The test framework makes a new instance for each test, so the version file is in place
    /// before any Open call.
    /// </summary>
    public DebugScreenTests()
    {
        File.WriteAllText(Path.Combine(folder.Path, VersionUtils.VersionDataPath + ".json"), Json.ToJson(new VersionData
        {
            VersionMajor = 2, VersionMinor = 5, VersionBuild = 9, CloudBuildNumber = 41, Branch = "main", CommitId = "abc123",
        }));
    }

    public void Dispose()
    {
        // The UI goes first because it was opened over the folder that is deleted next.
        ui?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// All references are assigned before ui.Open runs, so the screen finds them when it starts.
    /// Passing a definition lets a test change it afterwards.
    /// </summary>
    ScreensUI Open(CoreDef? def = null)
    {
        ui = new ScreensUI(def, resources: folder.Path);
        var obj = ScreensUI.Ui(ui.UI, "Debug");
        debug = obj.AddComponent<UIDebug>();
        var info = ScreensUI.Ui(obj, "infos");
        info.AddComponent<Text>();
        debug.infos = info.AddComponent<TextWrapper>();
        debug.ui = ui.UI.AddComponent<CanvasGroup>();
        var menu = ScreensUI.Ui(obj, "Levels");
        debug.searchResultMenu = menu.AddComponent<UIMenu>();
        debug.searchResultList = ScreensUI.Ui(menu, "list").Transform;
        // The list entries are copies of this template. Its text sits on a child object, which is
        // where Label looks for it.
        var button = SceneObject.CreateTemplate("entry");
        debug.searchResultButtonPrefab = button.AddComponent<Button>();
        new SceneObject("label", button.Transform).AddComponent<Text>();
        return ui.Open();
    }

    /// <summary>
    /// Inactive children are left out because entries of an earlier opening can stay in the
    /// container until the next frame.
    /// </summary>
    Button[] Entries() => debug.searchResultList!.Children.Where(c => c.SceneObject.ActiveSelf)
        .Select(c => c.SceneObject.GetComponent<Button>()!).ToArray();

    static string Label(Button b) => b.SceneObject.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void TheLabelShowsTheFullVersion()
    {
        Open();
        Assert.Same(ui!.App, debug.app);
        // Built from the constructor's data: major.minor.build, then cloud build number, branch
        // and commit, joined by dashes.
        Assert.Equal("Version : 2.5.9-41-main-abc123", debug.infos!.text);
    }

    [Fact]
    public void TheLevelListOffersTheDefaultLevelsThenEverySectionAndIsRebuiltOnEachOpening()
    {
        var u = Open();
        debug.OpenLevels();
        // The default entry comes first, then the sections in the progression's own order.
        var names = new[] { "DEFAULT LEVELS" }.Concat(u.Game.Progression.sections.Select(s => s.Name)).ToArray();
        Assert.Equal(names, Entries().Select(Label));
        Assert.True(debug.searchResultMenu!.SceneObject.ActiveSelf);

        // Opening again without a frame in between must not show doubled entries.
        debug.OpenLevels();
        Assert.Equal(names, Entries().Select(Label));
        // After one frame the old entries are really gone: ChildCount also counts inactive
        // children, unlike Entries.
        u.Game.AdvanceFrames();
        Assert.Equal(names.Length, debug.searchResultList!.ChildCount);
    }

    [Fact]
    public void WithoutSectionTemplatesTheListHoldsOnlyTheDefaultLevels()
    {
        var def = ScreensUI.WithEnemies();
        Open(def);
        // Cleared after the game has opened, so the test also shows that the list is read from the
        // progression at each OpenLevels.
        def.GetProgression().sections.Clear();
        debug.OpenLevels();
        Assert.Equal(new[] { "DEFAULT LEVELS" }, Entries().Select(Label));
    }

    [Fact]
    public void ChoosingASectionLeavesTheGameAndBuildsTheNextLevelAroundIt()
    {
        var u = Open();
        u.MainMenu.StartGame();
        debug.OpenLevels();
        var chosen = Entries().Single(b => Label(b) == "s2");
        // Clicked during a running game: the flow returns to warm-up and the main menu, with the
        // new level already built around "s2" alone.
        chosen.onClick.Invoke();
        Assert.Same(u.Core.GS_WARMUP, u.Core.GameStateMachine.CurrentState);
        Assert.Equal(new[] { "Main menu" }, u.Shown());
        Assert.Equal(new[] { "s2" }, u.Game.MiddleNames());

        // The forced level is used once; the one after it is drawn normally again.
        u.App.Quit();
        Assert.NotEqual(new[] { "s2" }, u.Game.MiddleNames());

        debug.OpenLevels();
        Entries().Single(b => Label(b) == "s1").onClick.Invoke();
        u.MainMenu.StartGame();
        debug.OpenLevels();
        // Entry 0 is the default levels. Choosing it in the middle of a game started with "s1"
        // clears the forced level, and the level built next has four middle sections again.
        Entries()[0].onClick.Invoke();
        Assert.Null(u.Core.debugForcedLevel);
        Assert.Equal(4, u.Game.MiddleNames().Length);
    }

    [Fact]
    public void TheButtonsDriveTheFlowAndTheUiVisibility()
    {
        var u = Open();
        debug.ToggleUI(false);
        // Hiding works through the canvas group's alpha, 0 or 1.
        Assert.Equal(0f, debug.ui!.alpha);
        debug.ToggleUI(true);
        Assert.Equal(1f, debug.ui.alpha);

        // Called from the main menu, without a game running: a restart goes straight into a
        // started game.
        debug.RestartLevel();
        Assert.Same(u.Core.GS_STARTED, u.Core.GameStateMachine.CurrentState);
        Assert.Equal(new[] { "HUD" }, u.Shown());
        debug.QuitLevel();
        Assert.Equal(new[] { "Main menu" }, u.Shown());

        debug.LevelUp();
        // The stored level counts from 0 and the menu from 1, so level 1 is shown as 2, and after
        // the reset 0 is shown as 1.
        Assert.Equal(1, u.App.GetPlayerLevel());
        Assert.Equal(2, u.MainMenu.level!.currentValue);
        debug.ResetData();
        Assert.Equal(0, u.App.GetPlayerLevel());
        Assert.Equal(1, u.MainMenu.level.currentValue);
    }
}
