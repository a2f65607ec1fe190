/*
 * Checks what the application layer takes from the system: opening web addresses, the device
 * language and the platform. The address tests go through Record, which swaps the scene's opener
 * for a list so that no browser starts, and captures the log beside it. Language and platform are
 * read both with and without a scene, because a pretended value belongs to the scene it was set in
 * and ends with it.
 */
using System.Globalization;

namespace Evac.Engine.Tests.Platform;

public class ApplicationTests
{
    /// <summary>
    /// Surrounding spaces are trimmed, but otherwise the text arrives as it was given: the capitals
    /// and the inner space of the third row are kept.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1&x=2", "https://example.com/app?id=1&x=2")]
    [InlineData(" http://example.com ", "http://example.com")]
    [InlineData("HTTPS://Example.com/a b", "HTTPS://Example.com/a b")]
    [InlineData("mailto:support@example.com", "mailto:support@example.com")]
    [InlineData("market://details?id=com.example.game", "market://details?id=com.example.game")]
    public void OpenableAddressesReachTheOpenerAsOneCheckedAddress(string url, string opened)
    {
        var calls = Record(() => Application.OpenUrl(url), out var log);

        Assert.Equal([opened], calls);
        Assert.Empty(log);
    }

    /// <summary>
    /// Refused are texts without a scheme, schemes such as file or ftp, web addresses that lack a
    /// host, and ones with stray text or a line break after the host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/game")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http://")]
    [InlineData("https:/relative")]
    [InlineData("--help")]
    [InlineData("https://example.com; rm -rf ~")]
    [InlineData("https://example.com/\n--new-window")]
    public void OtherAddressesAreLoggedAndNotOpened(string url)
    {
        var calls = Record(() => Application.OpenUrl(url), out var log);

        Assert.Empty(calls);
        // Assert.Single also returns the entry, so this checks both that there is exactly one
        // message and that it is a warning.
        Assert.Equal(LogLevel.Warning, Assert.Single(log).Level);
    }

    [Fact]
    public void OpenerRunsWithoutAShellWithTheAddressAsItsOnlyArgument()
    {
        // Only the start information is built and no process runs. The ampersand and $(x) would
        // mean something to a shell, so they show that the address stays one literal argument.
        var start = Application.OpenerStartInfo("https://example.com/?a=1&b=$(x)");

        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://example.com/?a=1&b=$(x)"], start.ArgumentList);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
    }

    /// <summary>
    /// The scene is created before the capture begins, so its own start-up messages stay out of the
    /// log. Both lists remain readable after the scene and the capture are disposed.
    /// </summary>
    static List<string> Record(Action action, out List<LogEntry> log)
    {
        var calls = new List<string>();
        using var scene = new Evac.Engine.Scene { UrlOpener = calls.Add };
        using (Log.Capture(out log))
            action();
        return calls;
    }

    /// <summary>
    /// The region is mostly ignored, as fr-CA still gives French, but Chinese is split into
    /// simplified and traditional. A language without a match gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void SystemLanguageFollowsTheUiCulture(string culture, SystemLanguage expected)
    {
        // The culture outlives the test, so it is put back in the finally block even when an
        // assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, Application.SystemLanguage);
            // A scene may pretend another device language; the next scene sees the device's again.
            using (new Evac.Engine.Scene())
            {
                Application.SystemLanguage = SystemLanguage.Korean;
                Assert.Equal(SystemLanguage.Korean, Application.SystemLanguage);
            }
            using (new Evac.Engine.Scene())
                Assert.Equal(expected, Application.SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void PlatformComesFromTheSystemAndTheEditorFlag()
    {
        // The expected values are Linux ones; on other systems the test ends here and passes.
        if (!OperatingSystem.IsLinux())
            return;
        using (new Evac.Engine.Scene())
        {
            Assert.Equal(RuntimePlatform.LinuxPlayer, Application.Platform);
            Application.IsEditor = true;
            Assert.Equal(RuntimePlatform.LinuxEditor, Application.Platform);
            // An explicitly set platform wins over the editor flag, which is still on.
            Application.Platform = RuntimePlatform.Android;
            Assert.Equal(RuntimePlatform.Android, Application.Platform);
        }
        // The pretended platform was that scene's; without a scene the system's is read and none can be pretended.
        Assert.Equal(RuntimePlatform.LinuxPlayer, Application.Platform);
        Assert.Throws<InvalidOperationException>(() => Application.Platform = RuntimePlatform.Android);
    }
}
