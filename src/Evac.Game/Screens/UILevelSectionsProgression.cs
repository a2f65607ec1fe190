using Evac.Engine.Animation;
using Quillon.Toolkit.Localization;

/// <summary>
/// The level's progress bar: a start marker with the current level number, then one marker per section of the level,
/// the last showing the next level number. The current section's marker is highlighted, those behind show complete.
/// The UI root calls <see cref="Setup"/>; the bar rebuilds itself (<see cref="InitSections"/>) after every warm-up.
/// </summary>
public class UILevelSectionsProgression : Behaviour
{
    public UISection? startSection;
    public UISection? sectionPrefab;
    public Transform? sectionsCont;
    /// <summary>The instantiated markers, in section order.</summary>
    public List<UISection> sections;
    public AppController? appController;

    public UILevelSectionsProgression()
    {
        sections = new List<UISection>();
    }

    /// <summary>
    /// Stores <paramref name="app"/> and follows the core controller: a completed section refreshes with the current one
    /// complete, a changed section without; each warm-up (a new level) rebuilds the markers.
    /// </summary>
    public void Setup(AppController app)
    {
        appController = app;
        var core = app.coreGame!;
        core.onSectionCompleted.AddListener(() => RefreshSections(true));
        core.onSectionChanged.AddListener(() => RefreshSections(false));
        core.onWarmup.AddListener(InitSections);
    }

    /// <summary>Rebuilds the markers for the current level's sections (call after a warm-up).</summary>
    public void InitSections()
    {
        var app = appController!;
        var playerLevel = app.GetPlayerLevel();
        startSection!.SetLevel(playerLevel + 1);
        startSection.Refresh(false, true);
        var cont = sectionsCont!;
        for (var i = cont.ChildCount - 1; i >= 0; i--)
            Destroy(cont.GetChild(i).SceneObject);
        sections.Clear();
        var prefabs = app.coreGame!.CurrentLevelPrefabs;
        var count = prefabs?.Count ?? 0;
        for (var i = 0; i < count; i++)
        {
            var marker = Instantiate(sectionPrefab!, cont);
            if (i == count - 1)
                marker.SetLevel(playerLevel + 2);
            sections.Add(marker);
        }
        RefreshSections(false);
    }

    void RefreshSections(bool currentComplete)
    {
        var idx = appController!.coreGame!.CurrentSectionIndex;
        for (var i = 0; i < sections.Count; i++)
            sections[i].Refresh(i == idx, (i == idx && currentComplete) || i < idx);
    }
}

/// <summary>One marker of the section progression bar.</summary>
public class UISection : Behaviour
{
    /// <summary>Animator with the bools "Current" and "Complete".</summary>
    public Animator? anim;
    public TextWrapper? levelTxt;
    /// <summary>Holds the level number; activated by <see cref="SetLevel"/>.</summary>
    public SceneObject? levelCont;

    public void Setup()
    {
    }

    /// <summary>Shows <paramref name="level"/> (counted from 1) in plain decimal.</summary>
    public void SetLevel(long level)
    {
        levelCont!.SetActive(true);
        levelTxt!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Refresh(bool current, bool complete)
    {
        anim!.SetBool("Current", current);
        anim.SetBool("Complete", complete);
    }
}
