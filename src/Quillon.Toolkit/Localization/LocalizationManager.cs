using System.Globalization;
using Evac.Engine;

namespace Quillon.Toolkit.Localization;

/// <summary>
/// The scene's one source of the current locale. It starts as the unique instance (on creation); with
/// <see cref="autoSetLang"/> it then picks the device language. Listeners of <see cref="OnLangChanged"/> refresh their texts.
/// </summary>
public class LocalizationManager : UniqueInstance<LocalizationManager>
{
    /// <summary>The languages on offer; null counts as an empty list.</summary>
    public LocalesList? localesList;

    /// <summary>At creation, choose the locale of <see cref="Application.SystemLanguage"/>.</summary>
    public bool autoSetLang;

    /// <summary>The locale in use, or null (none chosen yet, or the list is empty).</summary>
    public LocaleDef? CurrentLocale { get; set; }

    /// <summary>Raised after each language choice (<see cref="SetLanguage"/>, <see cref="TestLocale"/>); <see cref="LocalizedText"/> components listen to it.</summary>
    public EditorEvent OnLangChanged = new();

    // Switch of the language row of the debug GUI, which this engine does not have; kept so that the setting is not lost.
    [EditorSet] bool showDebug;

    /// <summary>The editor switch of the debug language row; nothing depends on it.</summary>
    public bool ShowDebug
    {
        get => showDebug;
        set => showDebug = value;
    }

    protected override void AwakeInstance()
    {
        if (autoSetLang)
            SetLanguage(Application.SystemLanguage);
    }

    /// <summary>
    /// Makes current the first locale of the list whose language is <paramref name="lang"/> (<see cref="SystemLanguage.Unknown"/>
    /// stands for the device language), or the list's first locale when none is, with an information line; then raises
    /// <see cref="OnLangChanged"/>. With an empty list the current locale is left null, an error is logged and nothing is raised.
    /// Missing (null) entries of the list are passed over.
    /// </summary>
    public void SetLanguage(SystemLanguage lang)
    {
        CurrentLocale = null;
        var first = FirstLocale();
        if (first == null)
        {
            Log.Error("No locale defined", this);
            return;
        }
        if (lang == SystemLanguage.Unknown)
            lang = Application.SystemLanguage;
        foreach (var locale in localesList!.locales)
        {
            if (locale != null && locale.language == lang)
            {
                CurrentLocale = locale;
                break;
            }
        }
        if (CurrentLocale == null)
        {
            CurrentLocale = first;
            Log.Info("No specific locale found for language" + lang + ". Using default : " + first.language);
        }
        OnLangChanged.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in the current locale, with the markers of <see cref="LocalizationUtils.Localize"/>.</summary>
    public string Localize(string key) => LocalizationUtils.Localize(CurrentLocale, key);

    /// <summary>
    /// The text of <paramref name="key"/> with its placeholders {0}, {1}, ... filled from <paramref name="args"/> (numbers
    /// written in the invariant culture). When the placeholders do not fit the arguments, a warning is logged and the text
    /// is returned unfilled.
    /// </summary>
    public string LocalizeFormat(string key, params object?[]? args)
    {
        var text = Localize(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            Log.Warning("Locale key " + key + " does not match the required format", this);
            return text;
        }
    }

    /// <summary>Makes <paramref name="locale"/> current, whether or not it is in the list, and raises <see cref="OnLangChanged"/>.</summary>
    public void TestLocale(LocaleDef? locale)
    {
        CurrentLocale = locale;
        OnLangChanged.Invoke();
    }

    LocaleDef? FirstLocale()
    {
        if (localesList?.locales == null)
            return null;
        foreach (var locale in localesList.locales)
        {
            if (locale != null)
                return locale;
        }
        return null;
    }
}
