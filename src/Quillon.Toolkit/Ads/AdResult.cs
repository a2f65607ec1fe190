namespace Quillon.Toolkit.Ads;

/// <summary>How a video ad request ended.</summary>
public enum AdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}

/// <summary>Receives the outcome of one video ad request; called exactly once per request.</summary>
public delegate void AdCallback(AdResult result);
