using Evac.Engine;

namespace Quillon.Toolkit.Localization;

/// <summary>
/// One language's texts: a definition asset read from the resources (see <see cref="LocalesList.Load"/>), shared and
/// read-only at run time. Texts may hold numbered placeholders ({0}, {1}, ...) for <see cref="LocalizationManager.LocalizeFormat"/>.
/// </summary>
public class LocaleDef : Asset
{
    /// <summary>From key to text; stored in the asset file as its two parallel lists <c>keys</c> and <c>values</c>.</summary>
    [Serializable]
    public class KeysDic : SerializableDictionary<string, string>
    {
    }

    /// <summary>
    /// The language this table serves. A table that does not say is <see cref="SystemLanguage.Unknown"/>, so that it is
    /// never taken for a real device language; it can still be the default as the first entry of a list.
    /// </summary>
    public SystemLanguage language = SystemLanguage.Unknown;

    /// <summary>Short display code of the language, such as "EN".</summary>
    public string languageCode = "";

    public KeysDic keys = new();

    /// <summary>Makes this the scene manager's current locale and raises its change event (a tool for trying a table); nothing without a manager.</summary>
    public void Test() => LocalizationManager.Instance?.TestLocale(this);
}
