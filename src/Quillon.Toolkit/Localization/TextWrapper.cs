using Evac.Engine;
using Evac.Engine.UI;

/// <summary>
/// The text sink of the UI: one string written into every label it manages, rich labels first, then basic ones.
/// With auto-find on (the default), the labels are those on its scene object and its active descendants, found once on
/// creation (or at the first write, if that comes earlier); they replace whatever the arrays held.
/// </summary>
public class TextWrapper : Behaviour
{
    [EditorSet] bool autoFind = true;

    /// <summary>Basic labels written to, in order. Missing (null or destroyed) entries are skipped.</summary>
    public Text[]? uiTexts;

    /// <summary>Rich labels written to, in order, before <see cref="uiTexts"/>. Missing entries are skipped.</summary>
    public RichText[]? richTexts;

    bool autoFindDone;
    string current = "";

    /// <summary>The editor switch of auto-find; set it before the object first becomes active to keep hand-set arrays.</summary>
    public bool AutoFindEnabled
    {
        get => autoFind;
        set => autoFind = value;
    }

    /// <summary>
    /// The last text set ("" before any). Setting it writes it to every managed label; allocation-free once the labels were
    /// found, so counters may set it every frame. A null text is stored as "".
    /// </summary>
    public string text
    {
        get => current;
        set
        {
            current = value ?? "";
            AutoFind();
            if (richTexts != null)
            {
                for (var i = 0; i < richTexts.Length; i++)
                {
                    if (richTexts[i].IsAlive())
                        richTexts[i].text = current;
                }
            }
            if (uiTexts != null)
            {
                for (var i = 0; i < uiTexts.Length; i++)
                {
                    if (uiTexts[i].IsAlive())
                        uiTexts[i].text = current;
                }
            }
        }
    }

    protected override void Awake() => AutoFind();

    /// <summary>
    /// Once, and only with auto-find on: fills <see cref="uiTexts"/> and <see cref="richTexts"/> with the labels of the scene
    /// object and its active descendants, depth-first in hierarchy order. On an object that is not active in the hierarchy
    /// nothing is found (the arrays become empty).
    /// </summary>
    public void AutoFind()
    {
        if (!autoFind || autoFindDone)
            return;
        uiTexts = SceneObject.GetComponentsInChildren<Text>().ToArray();
        richTexts = SceneObject.GetComponentsInChildren<RichText>().ToArray();
        autoFindDone = true;
    }
}
