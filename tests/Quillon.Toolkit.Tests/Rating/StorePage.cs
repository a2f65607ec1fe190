/*
 * Checks which address RatingManager opens for the running platform and what it logs when it has
 * none. Each test sets Application.Platform, creates a manager in the scene and calls OpenRating,
 * or the static TryOpenRating, which looks for the manager itself. The scene's UrlOpener is
 * replaced so that addresses land in a list instead of being opened. xUnit builds a new object for
 * each test, so the scene and the list start fresh.
 */
using Evac.Engine;

namespace Quillon.Toolkit.Tests.Rating;

/// <summary>The rating prompt opens the store address of the running platform, or logs why it cannot.</summary>
public sealed class StorePage : IDisposable
{
    const string Play = "market://details?id=com.quillon.evac";
    const string PlayWeb = "https://play.example.com/store/apps/details?id=com.quillon.evac";
    const string AppStore = "https://apps.example.com/app/id123456789";

    readonly Scene scene = new();
    /// <summary>
    /// Holds the addresses in the order they were requested.
    /// </summary>
    readonly List<string> opened = new();

    public StorePage() => scene.UrlOpener = opened.Add;

    /// <summary>
    /// Ends the scene after each test, so a manager created in one does not remain for the next,
    /// which may need a scene without any.
    /// </summary>
    public void Dispose() => scene.Dispose();

    static RatingManager NewManager() => NewManager(new RatingConf
    {
        platformsConf =
        {
            new RatingPlatformConf { platform = RuntimePlatform.Android, ratingUrl = Play },
            new RatingPlatformConf { platform = RuntimePlatform.IPhonePlayer, ratingUrl = AppStore },
            new RatingPlatformConf { platform = RuntimePlatform.Android, ratingUrl = PlayWeb },
        },
    });

    /// <summary>
    /// Accepts null so that a manager with no configuration can be tested; Conf is set after the
    /// component has been added.
    /// </summary>
    static RatingManager NewManager(RatingConf? conf)
    {
        var manager = new SceneObject("Rating").AddComponent<RatingManager>();
        manager.Conf = conf;
        return manager;
    }

    [Theory]
    // Android is listed twice: the first entry is opened.
    [InlineData(RuntimePlatform.Android, Play)]
    [InlineData(RuntimePlatform.IPhonePlayer, AppStore)]
    [InlineData(RuntimePlatform.LinuxEditor, null)]
    [InlineData(RuntimePlatform.WindowsPlayer, null)]
    public void TheFirstAddressListedForTheRunningPlatformIsOpened(RuntimePlatform platform, string? expected)
    {
        Application.Platform = platform;
        var manager = NewManager();
        // Capture starts once the manager exists, so the list holds only what OpenRating logs.
        using var _ = Log.Capture(out var lines);

        // The return value tells the caller whether an address was opened.
        Assert.Equal(expected != null, manager.OpenRating());
        if (expected != null)
        {
            Assert.Equal(new[] { expected }, opened);
            Assert.Empty(lines);
        }
        else
        {
            Assert.Empty(opened);
            Assert.Equal((LogLevel.Error, "OpenRating called but no conf defined for current platform."), (lines.Single().Level, lines.Single().Message));
        }
    }

    [Fact]
    public void AManagerWithoutConfigurationOpensNothing()
    {
        Application.Platform = RuntimePlatform.Android;
        using var _ = Log.Capture(out var lines);
        // A missing configuration gives the same message as a platform that is not listed, and no
        // exception.
        Assert.False(NewManager(null).OpenRating());
        Assert.Equal("OpenRating called but no conf defined for current platform.", lines.Single().Message);
    }

    [Fact]
    public void TryOpenRatingGoesThroughTheScenesManagerOrLogsThatThereIsNone()
    {
        Application.Platform = RuntimePlatform.IPhonePlayer;
        using var _ = Log.Capture(out var lines);
        // No manager has been created yet, so the static call has to log an error and return
        // without throwing.
        RatingManager.TryOpenRating();
        Assert.Equal((LogLevel.Error, "TryOpenRating but there is not RatingManager instance in the scene."), (lines.Single().Level, lines.Single().Message));
        Assert.Empty(opened);

        // The result is not kept: creating the manager is enough for the static call to find it.
        NewManager();
        RatingManager.TryOpenRating();
        // A single entry confirms that the earlier call without a manager opened nothing.
        Assert.Equal(new[] { AppStore }, opened);
    }
}
