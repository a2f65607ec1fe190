namespace Evac.Engine;

/// <summary>The social network SDK: only its initialisation is used (no arguments, no callbacks). Main thread only.</summary>
public interface ISocialSdk
{
    /// <summary>Starts the SDK; calling it again on a started SDK is harmless.</summary>
    void Init();
}

/// <summary>Where the game finds the social network SDK. A phone build installs its bridge here; elsewhere the recorder stays.</summary>
public static class SocialSdk
{
    static ISocialSdk service = new RecordingSocialSdk();

    /// <summary>The SDK in use. Never null; defaults to a <see cref="RecordingSocialSdk"/>.</summary>
    public static ISocialSdk Service
    {
        get => service;
        set => service = value ?? throw new ArgumentNullException(nameof(value), "install a social SDK, for example a RecordingSocialSdk");
    }
}

/// <summary>Stand-in for the social network SDK: initialises nothing and counts the calls.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    /// <summary>How many times <see cref="Init"/> was called.</summary>
    public int InitCount { get; private set; }

    public void Init() => InitCount++;
}
