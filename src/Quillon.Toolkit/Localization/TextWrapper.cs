using System.Runtime.InteropServices;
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
    string? current = ""; // null: set as characters (chars), made a string when read
    readonly List<char> chars = new();

    /// <summary>The editor switch of auto-find; set it before the object first becomes active to keep hand-set arrays.</summary>
    public bool AutoFindEnabled
    {
        get => autoFind;
        set => autoFind = value;
    }

    /// <summary>
    /// The last text set ("" before any). Setting it writes it to every managed label; allocation-free once the labels were
    /// found. A null text is stored as "". After <see cref="SetText"/>, reading it makes the characters a string once.
    /// </summary>
    public string text
    {
        get => current ??= new string(CollectionsMarshal.AsSpan(chars));
        set
        {
            current = value ?? "";
            Write(current, current);
        }
    }

    /// <summary>Writes a copy of <paramref name="value"/> to every managed label without making a string (see <see cref="TextGraphic.SetText"/>): for text that changes every frame.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        chars.Clear();
        chars.AddRange(value);
        current = null;
        Write(null, value);
    }

    /// <summary>Writes to the rich labels, then the basic ones: <paramref name="asString"/> if it is set, else the characters.</summary>
    void Write(string? asString, ReadOnlySpan<char> value)
    {
        AutoFind();
        if (richTexts != null)
        {
            for (var i = 0; i < richTexts.Length; i++)
                Write(richTexts[i], asString, value);
        }
        if (uiTexts != null)
        {
            for (var i = 0; i < uiTexts.Length; i++)
                Write(uiTexts[i], asString, value);
        }
    }

    static void Write(TextGraphic? label, string? asString, ReadOnlySpan<char> value)
    {
        if (!label.IsAlive())
            return;
        if (asString != null)
            label!.text = asString;
        else
            label!.SetText(value);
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
