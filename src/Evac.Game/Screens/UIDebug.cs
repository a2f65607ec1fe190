using Evac.Engine.UI;
using Quillon.Toolkit.Localization;

/// <summary>
/// The debug menu's content: the full build version and buttons that reset the save, restart, leave or skip the level,
/// hide the UI, and pick the next level (the normal generated ones, or one built around a chosen section template).
/// The handlers are bound to the menu's buttons in its template.
/// </summary>
public class UIDebug : Behaviour
{
    public TextWrapper? infos;
    /// <summary>The UI whose visibility <see cref="ToggleUI"/> switches.</summary>
    public CanvasGroup? ui;
    /// <summary>The application controller; found in the scene on creation.</summary>
    public AppController? app;
    /// <summary>Parent of the level-choice buttons.</summary>
    public Transform? searchResultList;
    public UIMenu? searchResultMenu;
    /// <summary>One entry of the level list: a button with a text label among its children.</summary>
    public Button? searchResultButtonPrefab;
    /// <summary>Shows the player's A/B cohort and its available cohorts; may be absent.</summary>
    public TextWrapper? cohortInfos;
    /// <summary>The frame-rate label that <see cref="ToggleFps"/> shows and hides; may be absent.</summary>
    public FpsCounter? fpsCounter;

    protected override void Awake() => app = SceneObject.Scene!.FindObjectOfType<AppController>();

    protected override void Start() => UpdateInfo();

    public void ResetData() => app!.ResetData();

    public void RestartLevel() => app!.Restart();

    public void QuitLevel() => app!.Quit();

    public void LevelUp() => app!.DebugNextLevel();

    public void ToggleUI(bool value) => ui!.alpha = value ? 1f : 0f;

    public void ToggleFps() => fpsCounter?.ToggleVisibility();

    /// <summary>100000 coins more.</summary>
    public void Rich() => app!.DebugRich();

    /// <summary>No coins.</summary>
    public void Poor() => app!.DebugPoor();

    /// <summary>Rebuilds and shows the level list: "DEFAULT LEVELS" first, then one entry per section template.</summary>
    public void OpenLevels()
    {
        ClearSearchResult();
        searchResultMenu!.Show();
        var core = app!.coreGame!;
        AddSearchResult(() =>
        {
            core.debugForcedLevel = null;
            app.Quit();
        }, "DEFAULT LEVELS");
        foreach (var section in core.def!.GetProgression().sections)
        {
            var s = section;
            AddSearchResult(() =>
            {
                core.debugForcedLevel = new List<Section> { s };
                app.Quit();
            }, s.Name);
        }
    }

    void UpdateInfo()
    {
        var version = VersionUtils.GetVersionData();
        infos!.text = "Version : " + (version != null ? version.GetFullDebugVersion() : "unknown");
        if (cohortInfos.IsAlive() && Quillon.Toolkit.ABTests.ABFeaturesController.Instance?.cohortProvider is { } provider)
        {
            var cohort = provider.GetPlayerCohort();
            cohortInfos!.text = "Cohort : " + (cohort.Length > 0 ? cohort : "none") + " (" + string.Join(", ", provider.GetAvailableCohorts()) + ")";
        }
    }

    void ClearSearchResult()
    {
        var list = searchResultList!;
        // Destruction waits for the end of the frame: switch the old entries off now so that none can be clicked meanwhile.
        for (var i = list.ChildCount - 1; i >= 0; i--)
        {
            var entry = list.GetChild(i).SceneObject;
            entry.SetActive(false);
            Destroy(entry);
        }
    }

    void AddSearchResult(Action action, string name)
    {
        var button = Instantiate(searchResultButtonPrefab!, searchResultList);
        button.onClick.AddListener(action);
        var label = button.SceneObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
        if (label != null)
            label.text = name;
    }
}
