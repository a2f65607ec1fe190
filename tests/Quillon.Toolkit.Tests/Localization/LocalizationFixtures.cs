using Evac.Engine;
using Quillon.Toolkit.Localization;

namespace Quillon.Toolkit.Tests.Localization;

static class Locales
{
    public static LocaleDef Make(string name, SystemLanguage language, params (string Key, string Text)[] pairs)
    {
        var locale = new LocaleDef { name = name, language = language, languageCode = name.ToUpperInvariant() };
        foreach (var (key, text) in pairs)
            locale.keys.Add(key, text);
        return locale;
    }

    public static LocaleDef English() => Make("en", SystemLanguage.English, ("title", "Title"), ("play", "PLAY"), ("level", "LEVEL {0}"));

    public static LocaleDef French() => Make("fr", SystemLanguage.French, ("title", "Titre"), ("play", "JOUER"), ("level", "NIVEAU {0}"));

    public static LocalesList List(params LocaleDef?[] locales) => new() { name = "list", locales = locales.ToList()! };
}

/// <summary>
/// A live scene with, unless asked otherwise, a <see cref="LocalizationManager"/> on "Localization" created with the
/// given list and switch, on a device of the given language.
/// </summary>
public sealed class LocalizationScene : IDisposable
{
    public LocalizationScene(LocalesList? list = null, bool autoSetLang = false, SystemLanguage device = SystemLanguage.English, bool withManager = true)
    {
        Scene = new Scene { SystemLanguage = device };
        if (!withManager)
            return;
        var holder = new SceneObject("Localization");
        holder.SetActive(false);
        Manager = holder.AddComponent<LocalizationManager>();
        Manager.localesList = list;
        Manager.autoSetLang = autoSetLang;
        holder.SetActive(true);
    }

    public Scene Scene { get; }

    public LocalizationManager? Manager { get; }

    /// <summary>An object with a basic label, a text wrapper and a localized text showing <paramref name="key"/>, created active.</summary>
    public (LocalizedText Localized, Evac.Engine.UI.Text Label) AddLabel(string name, string key)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var label = obj.AddComponent<Evac.Engine.UI.Text>();
        obj.AddComponent<TextWrapper>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.key = key;
        obj.SetActive(true);
        return (localized, label);
    }

    public void Dispose() => Scene.Dispose();
}
