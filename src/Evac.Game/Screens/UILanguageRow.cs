using Evac.Engine.UI;
using Quillon.Toolkit.Localization;

/// <summary>
/// One button per locale of the localization's list, labelled with its language code, the current one in
/// <see cref="currentColor"/> and the others in <see cref="otherColor"/>; a press chooses that language (and remembers
/// it, through <see cref="LanguageSetting"/>). Built before the first frame under <see cref="cont"/>.
/// </summary>
public class UILanguageRow : Behaviour
{
    /// <summary>One entry: a button with a text label among its children.</summary>
    public Button? buttonPrefab;
    public Transform? cont;
    public Color currentColor = new(0.35f, 0.95f, 0.4f);
    public Color otherColor = Color.White;

    readonly List<(Button Button, LocaleDef Locale)> entries = new();

    protected override void Start()
    {
        var manager = LocalizationManager.Instance;
        if (manager?.localesList == null)
            return;
        foreach (var locale in manager.localesList.locales)
        {
            if (locale == null)
                continue;
            var l = locale;
            var button = Instantiate(buttonPrefab!, cont);
            button.onClick.AddListener(() => LanguageSetting.Choose(l.language));
            if (Label(button) is { } label)
                label.text = l.languageCode;
            entries.Add((button, l));
        }
        manager.OnLangChanged.AddListener(Refresh);
        Refresh();
    }

    void Refresh()
    {
        var current = LocalizationManager.Instance?.CurrentLocale;
        foreach (var (button, locale) in entries)
        {
            if (button.IsAlive() && Label(button) is { } label)
                label.color = locale == current ? currentColor : otherColor;
        }
    }

    static TextGraphic? Label(Button button) => button.SceneObject.GetComponentInChildren<TextGraphic>(includeInactive: true);
}
