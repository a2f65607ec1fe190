/*
 * Checks the progression bar by writing each marker as a short string and comparing the list with
 * the expected one. Open builds a game with a given section count and saved level, adds the bar
 * and its marker template to the still inactive UI, and only then opens it. The tests read the
 * markers after warm-up, after quitting, or after invoking a section event by hand.
 */
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.UI;
using Evac.Game.Tests.Save;
using Quillon.Toolkit.Localization;

namespace Evac.Game.Tests.Screens;

/// <summary>The section progression bar: markers per section, level numbers, current and complete flags.</summary>
public sealed class SectionsProgressionTests : IDisposable
{
    ScreensUI? ui;
    /// <summary>
    /// Set by Open, so States can be used only after that call.
    /// </summary>
    UILevelSectionsProgression bar = null!;

    public void Dispose()
    {
        ui?.Dispose();
    }

    /// <summary>
    /// Serves both the start marker and the template for the others. The level label starts hidden,
    /// so a label reported by State was switched on by the bar's code.
    /// </summary>
    static UISection Marker(SceneObject obj)
    {
        var section = obj.AddComponent<UISection>();
        section.anim = obj.AddComponent<Animator>();
        section.anim.controller = new AnimatorController();
        section.anim.controller.AddParameter("Current", AnimatorControllerParameterType.Bool);
        section.anim.controller.AddParameter("Complete", AnimatorControllerParameterType.Bool);
        section.levelCont = new SceneObject("level", obj.Transform);
        section.levelCont.SetActive(false);
        section.levelCont.AddComponent<Text>();
        section.levelTxt = section.levelCont.AddComponent<TextWrapper>();
        return section;
    }

    ScreensUI Open(int sectionCount, long level)
    {
        ui = new ScreensUI(ScreensUI.WithEnemies(sectionCount), level: level);
        var obj = ScreensUI.Ui(ui.UI, "Progression");
        bar = obj.AddComponent<UILevelSectionsProgression>();
        bar.startSection = Marker(ScreensUI.Ui(obj, "start"));
        bar.sectionsCont = ScreensUI.Ui(obj, "markers").Transform;
        bar.sectionPrefab = Marker(SceneObject.CreateTemplate("marker"));
        return ui.Open();
    }

    /// <summary>
    /// C means current, X complete and a dash stands for a flag that is off; the level text follows
    /// if its object is active. So "-X3" is complete, not current, and shows 3.
    /// </summary>
    static string State(UISection s) =>
        (s.anim!.GetBool("Current") ? "C" : "-") + (s.anim.GetBool("Complete") ? "X" : "-") +
        (s.levelCont!.ActiveSelf ? s.levelTxt!.text : "");

    string[] States() => bar.sections.Select(State).ToArray();

    /// <summary>
    /// Sets the index by reflection, so a test can jump to a section without playing up to it.
    /// Invoke a section event afterwards to make the bar take it up.
    /// </summary>
    void SetSection(int idx) => typeof(CoreController).GetProperty(nameof(CoreController.CurrentSectionIndex))!.SetValue(ui!.Core, idx);

    [Fact]
    public void EachWarmupBuildsOneMarkerPerSectionWithTheLevelNumbers()
    {
        var u = Open(sectionCount: 4, level: 2);
        Assert.Equal(4, u.Core.CurrentLevelPrefabs!.Count);
        // Saved level 2 shows as 3 on the start marker, and the last of the four section markers
        // carries the following level, 4.
        Assert.Equal("-X3", State(bar.startSection!));
        Assert.Equal(new[] { "C-", "--", "--", "--4" }, States());
        Assert.Equal(4, bar.sectionsCont!.ChildCount);

        // Leaving the game rebuilds the bar: the old markers go at the end of the frame.
        u.App.Quit();
        u.Game.AdvanceFrames();
        Assert.Equal(4, bar.sectionsCont.ChildCount);
        Assert.Equal(new[] { "C-", "--", "--", "--4" }, States());
    }

    /// <summary>
    /// Sections before the current index are complete. Completing section 1 leaves it both current
    /// and complete, "CX", while a plain change to index 2 gives "C-" there and "-X" on the two
    /// before it.
    /// </summary>
    [Theory]
    [InlineData(1, true, new[] { "-X", "CX", "--", "--4" })]
    [InlineData(2, false, new[] { "-X", "-X", "C-", "--4" })]
    [InlineData(0, false, new[] { "C-", "--", "--", "--4" })]
    public void SectionEventsMarkTheCurrentAndTheCompleteOnes(int idx, bool completed, string[] states)
    {
        var u = Open(sectionCount: 4, level: 2);
        SetSection(idx);
        if (completed)
            u.Core.onSectionCompleted.Invoke();
        else
            u.Core.onSectionChanged.Invoke();
        Assert.Equal(states, States());
    }
}
