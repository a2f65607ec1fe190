using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.Localization;

namespace Evac.App.Tests.Game;

/// <summary>Every text of every screen, in every locale, fits its box on a 540×960 screen and has its glyphs in the fonts.</summary>
public sealed class TextFits
{
    [Fact]
    public void NoTextOverflowsItsBoxInAnyLocale()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        // Every panel switched on at once, so that every label has its text (layout only: the screens overlap).
        foreach (var canvas in run.Scene.FindObjectsOfType<Canvas>())
            foreach (var obj in canvas.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.SceneObject))
                obj.SetActive(true);
        // The kill notice is a template the HUD hands out: one copy on screen.
        var hud = run.Screens.coreGame!;
        EngineObject.Instantiate(hud.poppingKillPrefab!, hud.poppingCont);
        run.AdvanceFrames(2);

        var measurer = new TtfMeasurer();
        var manager = LocalizationManager.Instance!;
        var lines = new List<TextLine>();
        var faults = new List<string>();
        foreach (var locale in manager.localesList!.locales)
        {
            manager.SetLanguage(locale.language);
            // Texts made of a format and a number, at their widest: five-digit counters, the dearest character, the countdown.
            foreach (var counter in run.Scene.FindObjectsOfType<Quillon.Toolkit.UI.UIIncrementableCounter>())
                counter.Init(99999);
            run.Screens.coreGame!.killedPercent!.Init(100);
            run.Screens.characterSwitch!.buyText!.text = manager.LocalizeFormat("character_buy", 800);
            run.Screens.pauseScreen!.countdownText!.text = manager.LocalizeFormat("pause_resuming", 3);
            run.Screens.multiplyButton!.GetComponentInChildren<TextWrapper>(includeInactive: true)!.text = manager.LocalizeFormat("victory_multiply", 3);
            run.AdvanceFrames(2);
            foreach (var canvas in run.Scene.FindObjectsOfType<Canvas>())
            {
                foreach (var label in canvas.SceneObject.GetComponentsInChildren<TextGraphic>(includeInactive: true))
                {
                    var runs = label.GetRuns(out var chars);
                    var visible = chars.ToString();
                    if (visible.Length == 0)
                        continue;
                    foreach (var c in visible.Where(c => c != '\n' && !measurer.Covers(c)))
                        faults.Add($"{locale.languageCode} {Path(label)}: no glyph for '{c}'");
                    var box = label.RectTransform.Rect;
                    TextLayout.Layout(visible, runs, label.wrap ? box.width : 0f, label.lineSpacing, measurer, lines);
                    var width = lines.Max(l => l.Width);
                    var height = lines.Sum(l => l.Height);
                    if (width > box.width + 0.5f || height > box.height + 0.5f)
                        faults.Add($"{locale.languageCode} {Path(label)} \"{visible}\": {width:0}×{height:0} in {box.width:0}×{box.height:0}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        run.AssertNoErrors();
    }

    static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
