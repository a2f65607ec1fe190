using Evac.Engine.UI;
using Image = Evac.Engine.UI.Image;

/// <summary>
/// A small strip at the bottom of the screen, shown while the save controller reports that progress cannot be saved
/// ("progress cannot be saved: save.json is a folder") and hidden again once a save works. Play goes on under it: it
/// catches no touch. Checks the controller after every frame's updates; the text changes only when the problem does.
/// </summary>
public class UISaveProblemNotice : Behaviour
{
    public SavedDataController? savedDataController;

    /// <summary>The strip: its object is active only while there is a problem to show.</summary>
    public Image? strip;

    public Text? label;

    string? shown;

    /// <summary>Adds the strip as the last (front-most) child of <paramref name="canvasRoot"/>, watching <paramref name="controller"/>.</summary>
    public static UISaveProblemNotice Add(RectTransform canvasRoot, SavedDataController controller)
    {
        var notice = canvasRoot.SceneObject.AddComponent<UISaveProblemNotice>();
        notice.savedDataController = controller;
        var strip = (RectTransform)SceneObject.Create<RectTransform>("SaveProblem", canvasRoot).Transform;
        strip.SetAnchorsAndSize(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 90f));
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = Vector2.Zero;
        notice.strip = strip.SceneObject.AddComponent<Image>();
        notice.strip.color = new Color(0.1f, 0.04f, 0.02f, 0.8f);
        notice.strip.raycastTarget = false;
        var text = (RectTransform)SceneObject.Create<RectTransform>("Text", strip).Transform;
        text.SetAnchorsAndSize(Vector2.Zero, Vector2.One, new Vector2(-40f, 0f));
        notice.label = text.SceneObject.AddComponent<Text>();
        notice.label.fontSize = 34f;
        notice.label.color = new Color(1f, 0.82f, 0.45f);
        notice.label.raycastTarget = false;
        strip.SceneObject.SetActive(false);
        return notice;
    }

    protected override void LateUpdate()
    {
        var problem = savedDataController.IsAlive() ? savedDataController!.SaveProblem : null;
        if (ReferenceEquals(problem, shown) || strip == null || label == null)
            return;
        shown = problem;
        label.text = problem == null ? "" : SavedDataController.ProblemPrefix + problem;
        strip.SceneObject.SetActive(problem != null);
    }
}
