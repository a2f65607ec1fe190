namespace Evac.Engine;

/// <summary>
/// Where the facade of a phone service (<see cref="Analytics"/>, <see cref="SocialSdk"/>, <see cref="AdNetwork"/>,
/// <see cref="AndroidVibrator"/>, <see cref="AndroidSystemSettings"/>, <see cref="IosHaptics"/>) keeps its service: in
/// the current scene's registry, so each game reports to its own. A scene that was given none gets the recording
/// stand-in on first use. Without a current scene a read gets a fresh stand-in (what it records is lost) and installing
/// one throws.
/// </summary>
static class PhoneService<TService, TStandIn> where TService : class where TStandIn : TService, new()
{
    public static TService Get()
    {
        var scene = Scene.Current;
        if (scene == null)
            return new TStandIn();
        var service = scene.GetService<TService>();
        if (service == null)
            scene.SetService(service = new TStandIn());
        return service;
    }

    /// <summary>Installs <paramref name="service"/> in the current scene; <paramref name="example"/> completes the message for null.</summary>
    public static void Set(TService? service, string example)
    {
        ArgumentNullException.ThrowIfNull(service, example);
        Scene.CurrentFor("a phone service").SetService(service);
    }
}
