using Evac.Engine;
using Quillon.Toolkit;

/// <summary>Sends the player to the application's store page to rate it, for the platform the application runs on. Scene-unique; called from a rating button.</summary>
public class RatingManager : UniqueInstance<RatingManager>
{
    [EditorSet] RatingConf? conf;

    /// <summary>The store addresses, for code that wires the scene.</summary>
    public RatingConf? Conf
    {
        get => conf;
        set => conf = value;
    }

    /// <summary>Opens the first store address listed for <see cref="Application.Platform"/> and returns true; false, with an error line, when none is listed.</summary>
    public bool OpenRating()
    {
        var platform = Application.Platform;
        var entry = conf?.platformsConf.Find(p => p.platform == platform);
        if (entry == null)
        {
            Log.Error("OpenRating called but no conf defined for current platform.", this);
            return false;
        }
        Application.OpenUrl(entry.ratingUrl);
        return true;
    }

    /// <summary>Opens the store page through the scene's rating manager; without one, only an error line.</summary>
    public static void TryOpenRating()
    {
        var manager = Instance;
        if (manager == null)
        {
            Log.Error("TryOpenRating but there is not RatingManager instance in the scene.");
            return;
        }
        manager.OpenRating();
    }
}
