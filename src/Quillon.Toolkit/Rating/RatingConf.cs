using Evac.Engine;

/// <summary>The store page of the application per platform. Shared, read-only once loaded.</summary>
public sealed class RatingConf : Asset
{
    /// <summary>One entry per platform; for a platform listed twice the first entry counts.</summary>
    public List<RatingPlatformConf> platformsConf = new();
}

/// <summary>The store page address for one runtime platform.</summary>
public sealed class RatingPlatformConf
{
    public RuntimePlatform platform;

    /// <summary>An absolute http, https or market address, for example "market://details?id=com.example.game".</summary>
    public string ratingUrl = "";
}
