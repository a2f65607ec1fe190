/*
 * Checks that setting up the best score panel moves its object and puts the score on the label at
 * once, skipping the count.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Localization;
using Quillon.Toolkit.UI;

namespace Quillon.Toolkit.Tests.UI.Widgets;

public class BestScorePanel
{
    [Fact]
    public void SetupPlacesThePanelAndShowsTheScoreWithoutCounting()
    {
        using var ui = new UiFixture(UiFixture.Phone);
        var obj = new SceneObject("Best");
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        var wrapper = obj.AddComponent<TextWrapper>();
        wrapper.uiTexts = [label];
        var counter = obj.AddComponent<UIIncrementableCounter>();
        counter.text = wrapper;
        counter.incDuration = 1f;
        counter.strFormat = "BEST {0}";
        var panel = obj.AddComponent<UIBestScorePanel>();
        panel.scoreCounter = counter;
        obj.SetActive(true);
        // Start from another value: with a count of 1 s, a single frame after Setup would still
        // show a number near 10 if the score were counted up.
        counter.Init(10);

        panel.Setup(new Vector3(1f, 2f, 3f), 1234);
        ui.Scene.AdvanceFrames();

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
        Assert.Equal(1234, counter.currentValue);
        Assert.Equal("BEST 1234", label.text);
    }
}
