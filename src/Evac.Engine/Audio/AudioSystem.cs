using Evac.Engine.Effects;

namespace Evac.Engine.Audio;

/// <summary>
/// Advances every enabled audio source once per frame, after every LateUpdate, on the real frame delta, and works out
/// what each is heard at through the first enabled listener. The host reads <see cref="Sources"/> afterwards.
/// </summary>
public sealed class AudioSystem : ISceneSystem
{
    internal ActiveComponentList<AudioSource> Sources { get; } = new();

    internal ActiveComponentList<AudioListener> Listeners { get; } = new();

    /// <summary>The enabled sources, in the order they were enabled. Read it between frames or in the drawing phase.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => Sources.Items;

    /// <summary>The listener everything is heard through, or null (all muted).</summary>
    public AudioListener? Listener => Listeners.Count > 0 ? Listeners.Items[0] : null;

    readonly Clock clock;

    AudioSystem(Scene scene) => clock = scene.Clock;

    internal static AudioSystem? Of(Scene? scene) => scene?.GetOrAddSystem(s => new AudioSystem(s));

    public void PostLateUpdate()
    {
        var delta = clock.RealDeltaTime;
        var listener = Listener;
        var list = Sources.Snapshot();
        foreach (var source in list)
        {
            source.Advance(delta);
            source.Mix(listener);
        }
        Sources.Release(list.Length);
    }
}
