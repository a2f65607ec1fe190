using Evac.Engine;

namespace Quillon.Toolkit.Localization;

/// <summary>
/// Shows the text of <see cref="key"/> through the <see cref="TextWrapper"/> of its scene object and follows language
/// changes: before its first frame it shows the text and starts listening to the manager's <see cref="LocalizationManager.OnLangChanged"/>.
/// Without a manager it shows "#####" for a non-empty key and listens to nothing.
/// </summary>
public class LocalizedText : Behaviour, IPrepareAhead
{
    public string key = "";

    /// <summary>Where the text goes; replaced on creation by the wrapper on the same scene object (null when there is none).</summary>
    public TextWrapper? text;

    LocalizationManager? listenedTo;
    Action? refresh;

    protected override void Awake() => text = GetComponent<TextWrapper>();

    /// <summary>Makes the listener it subscribes before its first frame (a reserved copy makes it at the level's build).</summary>
    public void PrepareAhead() => refresh ??= ApplyLocalization;

    protected override void Start()
    {
        ApplyLocalization();
        var manager = LocalizationManager.Instance;
        if (manager != null)
        {
            PrepareAhead();
            manager.OnLangChanged.AddListener(refresh!);
            listenedTo = manager;
        }
    }

    // A destroyed label has nothing left to refresh; staying on the list would keep it in memory for the manager's lifetime.
    protected override void OnDestroy()
    {
        if (refresh != null && listenedTo.IsAlive())
            listenedTo!.OnLangChanged.RemoveListener(refresh);
        listenedTo = null;
    }

    /// <summary>Shows the key's text in the manager's current locale ("" for an empty key).</summary>
    public void ApplyLocalization()
    {
        if (string.IsNullOrEmpty(key))
            SetText(LocalizationUtils.empty);
        else
            SetText(LocalizationUtils.Localize(LocalizationManager.Instance?.CurrentLocale, key));
    }

    /// <summary>Stores <paramref name="key"/> and shows its text.</summary>
    public void ChangeKey(string key)
    {
        this.key = key;
        ApplyLocalization();
    }

    /// <summary>Writes <paramref name="content"/> into <see cref="text"/>; nothing when there is no (living) wrapper.</summary>
    public void SetText(string content)
    {
        if (text.IsAlive())
            text!.text = content;
    }
}
