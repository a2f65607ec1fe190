using Quillon.Toolkit.Localization;

/// <summary>
/// Remembers the player's language in the preferences store (key <see cref="PreferenceKey"/>, the language's name). On
/// creation, after the localization manager picked the device language, a remembered choice takes over; <see cref="Choose"/>
/// sets and remembers a new one. Placed beside the <see cref="LocalizationManager"/>, after it.
/// </summary>
public class LanguageSetting : Behaviour
{
    public const string PreferenceKey = "language";

    protected override void Awake()
    {
        if (Enum.TryParse<SystemLanguage>(Preferences.GetString(PreferenceKey), out var saved) && saved != SystemLanguage.Unknown)
            LocalizationManager.Instance?.SetLanguage(saved);
    }

    /// <summary>Makes <paramref name="language"/> current and remembers it (written at once).</summary>
    public static void Choose(SystemLanguage language)
    {
        LocalizationManager.Instance?.SetLanguage(language);
        Preferences.SetString(PreferenceKey, language.ToString());
        Preferences.Save();
    }
}
