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
    /// <summary>The SDK in use. The current scene's; never null: a <see cref="RecordingSocialSdk"/> until one is installed.</summary>
    public static ISocialSdk Service
    {
        get => PhoneService<ISocialSdk, RecordingSocialSdk>.Get();
        set => PhoneService<ISocialSdk, RecordingSocialSdk>.Set(value, "install a social SDK, for example a RecordingSocialSdk");
    }
}

/// <summary>Stand-in for the social network SDK: initialises nothing and counts the calls.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    /// <summary>How many times <see cref="Init"/> was called.</summary>
    public int InitCount { get; private set; }

    public void Init() => InitCount++;
}
