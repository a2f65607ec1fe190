using System.Diagnostics;
using System.Globalization;

namespace Evac.Engine;

/// <summary>Facts about the running application and the few things it asks of the operating system.</summary>
public static class Application
{
    /// <summary>
    /// True when the current scene runs as an editor session (<see cref="Scene.IsEditor"/>, the host's <c>--editor</c>):
    /// editor-only keys and tools work.
    /// </summary>
    public static bool IsEditor
    {
        get => Scene.Current?.IsEditor ?? false;
        set => Scene.CurrentFor("the editor flag").IsEditor = value;
    }

    /// <summary>
    /// The platform: the current scene's <see cref="Scene.Platform"/> when set (tests of a phone build's paths), otherwise
    /// from the operating system: the player of Linux, Windows or macOS, or its editor variant when <see cref="IsEditor"/>
    /// is set; Android and iOS when running there. Setting it sets the current scene's.
    /// </summary>
    public static RuntimePlatform Platform
    {
        get => Scene.Current?.Platform ?? DetectPlatform(IsEditor);
        set => Scene.CurrentFor("the platform").Platform = value;
    }

    /// <summary>
    /// The device language: the current scene's <see cref="Scene.SystemLanguage"/> when set (tests), otherwise from
    /// <see cref="CultureInfo.CurrentUICulture"/> (<see cref="SystemLanguage.Unknown"/> for the invariant culture and
    /// languages without a value). Setting it sets the current scene's.
    /// </summary>
    public static SystemLanguage SystemLanguage
    {
        get => Scene.Current?.SystemLanguage ?? LanguageOf(CultureInfo.CurrentUICulture);
        set => Scene.CurrentFor("the device language").SystemLanguage = value;
    }

    /// <summary>
    /// Frames per second the current scene's game asks for (<see cref="Scene.TargetFrameRate"/>); -1 (the default) lets
    /// the host choose. The host reads it every frame.
    /// </summary>
    public static int TargetFrameRate
    {
        get => Scene.Current?.TargetFrameRate ?? -1;
        set => Scene.CurrentFor("the frame rate").TargetFrameRate = value;
    }

    /// <summary>Whether the current scene was asked to quit (<see cref="Scene.QuitRequested"/>).</summary>
    public static bool QuitRequested => Scene.Current?.QuitRequested ?? false;

    /// <summary>
    /// Asks the host of the current scene to stop after the current frame (<see cref="Scene.RequestQuit"/>); the host then
    /// tells the scene it quits. Without a current scene there is nothing to stop.
    /// </summary>
    public static void Quit() => Scene.Current?.RequestQuit();

    /// <summary>
    /// Launches the platform's opener for an address: the current scene's <see cref="Scene.UrlOpener"/> when set (tests
    /// record addresses instead of opening them; setting this sets the scene's), else the platform's. It receives an
    /// absolute http, https, mailto or market address, already checked by <see cref="OpenUrl"/>, with no control
    /// characters and no surrounding white space.
    /// </summary>
    public static Action<string> UrlOpener
    {
        get => Scene.Current?.UrlOpener ?? LaunchOpener;
        set => Scene.CurrentFor("the address opener").UrlOpener = value;
    }

    /// <summary>
    /// Opens an address in the system's browser, mail program or store. Only absolute http and https addresses (with a
    /// host), mailto and market addresses are opened; anything else is logged as a warning and ignored. The address is
    /// handed to the platform's opener as a single argument, never through a shell.
    /// </summary>
    public static void OpenUrl(string url)
    {
        var address = url?.Trim() ?? "";
        if (!IsOpenable(address))
        {
            Log.Warning("OpenUrl ignored '" + url + "': only absolute http, https, mailto and market addresses are opened");
            return;
        }
        // The text as given: a parsed and re-printed address can differ (market://details?id=x would gain a '/').
        UrlOpener(address);
    }

    static bool IsOpenable(string address)
    {
        if (address.Length == 0 || address.Any(char.IsControl) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
            return false;
        return parsed.Scheme switch
        {
            "http" or "https" => parsed.Host.Length > 0,
            "mailto" or "market" => true,
            _ => false,
        };
    }

    /// <summary>The process that opens <paramref name="url"/>: the platform's opener, no shell, the address as its only argument.</summary>
    internal static ProcessStartInfo OpenerStartInfo(string url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    static void LaunchOpener(string url)
    {
        try
        {
            using var process = Process.Start(OpenerStartInfo(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Exception(e);
        }
    }

    static RuntimePlatform DetectPlatform(bool editor)
    {
        if (OperatingSystem.IsAndroid())
            return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS())
            return RuntimePlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows())
            return editor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS())
            return editor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer;
        return editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
    }

    /// <summary>The language of a culture, for example French for fr-CA; Chinese by script where the culture tells it.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO")
                return SystemLanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG")
                return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        return code switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
